namespace Common.Singleton
{
    /// <summary>Labels the elements of an array field by the member names of an enumeration (editor only).</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class EnumIndexAttribute : Attribute
    {
        public readonly string[] m_names;

        public EnumIndexAttribute(Type enumType)
        {
            m_names = enumType.IsEnum ? Enum.GetNames(enumType) : Array.Empty<string>();
        }
    }
}
