using Strut.Engine;

/// <summary>
/// A designer-made, ordered list of sprites. For digits, index 0 to 9 are the digits and
/// index 10 is the blank shown in leading places the number does not reach.
/// </summary>
public sealed class SpriteList
{
    [Designer] public Sprite?[]? m_Sprites;

    public SpriteList() { }

    public SpriteList(Sprite?[] sprites) { m_Sprites = sprites; }

    public int Length => m_Sprites?.Length ?? 0;

    /// <summary>The sprite at index, or null when there is no list or the index is outside it.</summary>
    public Sprite? GetSprite(int index)
    {
        var sprites = m_Sprites;
        if (sprites == null || (uint)index >= (uint)sprites.Length) return null;
        return sprites[index];
    }
}
