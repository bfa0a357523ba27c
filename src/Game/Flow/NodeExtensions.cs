using Strut.Engine;

public static class NodeExtensions
{
    /// <summary>Puts a node and all its descendants on a layer, depth first.</summary>
    public static void SetLayerRecursively(this Node node, int layer)
    {
        node.Layer = layer;
        for (int i = 0; i < node.ChildCount; i++) node.GetChild(i).SetLayerRecursively(layer);
    }
}
