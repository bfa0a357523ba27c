// STUB: owned by spine; replaced at merge.
public class StageDataTable
{
    public class Data
    {
        public int Id;
        public int StageId;
        public int ObjectType;
        public float Timing;
        public float PosX;
    }

    public class Table
    {
        public Data[] Elements = System.Array.Empty<Data>();
    }
}
