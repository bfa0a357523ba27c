// STUB: owned by services; replaced at merge.
using Common.Singleton;

public sealed class SaveDataManager : SingletonComponent<SaveDataManager>
{
    public void LoadSaveData() { }
    public bool DeleteProgressFile() => false;
}
