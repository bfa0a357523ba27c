namespace Strut.Engine;

/// <summary>
/// Marks a field that designers set. Template copies copy these fields (re-pointing references
/// into the copied tree); parameter files map them by their exact field names.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DesignerAttribute : Attribute { }
