// STUB: owned by spine; replaced at merge.
public interface IHitObject
{
    void OnHitAction(Player player);
}
