// STUB: owned by wave2; replaced at merge.
using System.Collections;

public sealed partial class GameMain
{
    private IEnumerator StartSuccessDirectionAsync() { yield break; }
    private IEnumerator StartFailedDirectionAsync() { yield break; }
}
