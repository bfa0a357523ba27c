// STUB: owned by spine; replaced at merge.
public class StageParamTable
{
    public class Data
    {
        public int StageId;
        public int ShirtsClearLevel;
        public int SkirtClearLevel;
        public int HeelsClearLevel;
    }

    public class Table
    {
        public Data[] Elements = System.Array.Empty<Data>();
    }
}
