// STUB: owned by spine; replaced at merge.
/// <summary>An object that reacts when the girl touches it.</summary>
public interface IHitObject
{
    void OnHitAction(Player player);
}
