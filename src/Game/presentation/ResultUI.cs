// STUB: owned by ui; replaced at merge.
using Strut.Engine;

public sealed class ResultUI : Component
{
    public readonly CallbackList OnNextEvent = new();
    public readonly CallbackList OnRetryEvent = new();
    public void ResetProcess() { }
}
