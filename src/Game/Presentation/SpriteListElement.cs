using Strut.Engine;

/// <summary>
/// Shows the sprite of a <see cref="SpriteList"/> at a chosen index. What draws it (a screen UI
/// image or a world sprite renderer) is the subclass's.
/// </summary>
public abstract class SpriteListElement : Component, ISpriteListElement
{
    [Designer] public int m_index;
    [Designer] public SpriteList? m_spriteList;

    /// <summary>
    /// Setting shows the list's sprite at the value (nothing when outside the list) and stores the
    /// value even then. What draws it and the list must be set in the editor.
    /// </summary>
    public int Index
    {
        get => m_index;
        set
        {
            Show(m_spriteList!.GetSprite(value));
            m_index = value;
        }
    }

    /// <summary>Replaces the list; what is on screen changes at the next <see cref="Index"/> set.</summary>
    public void SetSpriteList(SpriteList spriteList) => m_spriteList = spriteList;

    /// <summary>Whether the drawing target is set (the first show is skipped without one).</summary>
    protected abstract bool HasTarget { get; }

    /// <summary>Hands the sprite to the drawing target, which must be set.</summary>
    protected abstract void Show(Sprite? sprite);

    protected override void OnCreate()
    {
        if (HasTarget) Show(m_spriteList?.GetSprite(m_index));
    }
}
