// STUB: owned by coursep; replaced at merge.
using Strut.Engine;

public sealed class Stage : Component
{
    public void Create(StageParamTable.Data? stageParamData, List<StageDataTable.Data> generateParams) { }
    public void ResetProcess() { }
}
