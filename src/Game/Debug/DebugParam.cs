using Common.Singleton;
using Strut.Engine;

namespace Debugs
{
    /// <summary>The debug menu's widget templates, one per <see cref="UIType"/> (a parameter asset).</summary>
    public sealed class DebugParam
    {
        /// <summary>The widget kinds; the value is the index into the template table.</summary>
        public enum UIType
        {
            None = 0,
            Space = 1,
            Button = 2,
            Toggle = 3,
            IntSlider = 4,
            FloatSlider = 5,
            HorizontalLayoutGroup = 6,
            VerticalLayoutGroup = 7,
            GridLayoutGroup = 8,
        }

        /// <summary>One table entry: the template whose root carries the widget's component.</summary>
        public sealed class UIData
        {
            [Designer] internal Node? m_Prefab;

            public UIData() { }

            public UIData(Node? prefab) { m_Prefab = prefab; }

            public Node? Prefab => m_Prefab;
        }

        [Designer, EnumIndex(typeof(UIType))] internal UIData?[] m_UIDatas = Array.Empty<UIData?>();

        public DebugParam() { }

        public DebugParam(UIData?[] datas) { m_UIDatas = datas ?? Array.Empty<UIData?>(); }

        public UIData?[] UIDatas => m_UIDatas;

        /// <summary>The entry of a kind, or null (with an error line) when the table has none at that index.</summary>
        public UIData? GetUIData(UIType key)
        {
            int index = (int)key;
            if (index >= 0 && index < m_UIDatas.Length) return m_UIDatas[index];
            string name = Enum.IsDefined(key) ? key.ToString() : index.ToString(System.Globalization.CultureInfo.InvariantCulture);
            World.Current.Log.Error(string.Format("無効な番号です。UIType[{0}]", name));
            return null;
        }
    }
}
