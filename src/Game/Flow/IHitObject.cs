/// <summary>Every object that reacts when the girl touches it.</summary>
public interface IHitObject
{
    /// <summary>Called once per trigger entry with the girl's controller.</summary>
    void OnHitAction(Player player);
}
