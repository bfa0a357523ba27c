// STUB: owned by coursep; replaced at merge.
using Strut.Engine;

public sealed class Money : Component
{
    public void OnClear() { }
}
