using Strut.Engine;

/// <summary>One digit place of a number display: a sprite-list element with a node to place.</summary>
public interface ISpriteListElement
{
    int Index { get; set; }
    Node Node { get; }
}
