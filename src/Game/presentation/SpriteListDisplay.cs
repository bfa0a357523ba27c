using Strut.Engine;

/// <summary>Shows the sprite of a <see cref="SpriteList"/> at a chosen index on a screen UI image.</summary>
public sealed class SpriteListDisplay : Component, ISpriteListElement
{
    [Designer] public int m_index;
    [Designer] public Image? m_image;
    [Designer] public SpriteList? m_spriteList;

    /// <summary>
    /// Setting shows the list's sprite at the value (nothing when outside the list) and stores the
    /// value even then. The image and the list must be set in the editor.
    /// </summary>
    public int Index
    {
        get => m_index;
        set
        {
            m_image!.Sprite = m_spriteList!.GetSprite(value);
            m_index = value;
        }
    }

    /// <summary>Replaces the list; what is on screen changes at the next <see cref="Index"/> set.</summary>
    public void SetSpriteList(SpriteList spriteList) => m_spriteList = spriteList;

    protected override void OnCreate()
    {
        if (m_image != null) m_image.Sprite = m_spriteList?.GetSprite(m_index);
    }
}
