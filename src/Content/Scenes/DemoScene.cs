/*
 * Sets up just a camera and one grass slab, using the same node and component calls as the game
 * scenes.
 */
using System.Numerics;
using Strut.Engine;

namespace Strut.Content.Scenes;

/// <summary>A small scene that exercises the runtime before the game exists.</summary>
public static class DemoScene
{
    public static void Build(World world)
    {
        var cam = world.CreateNode("Main Camera");
        cam.LocalPosition = new Vector3(0, 6, -10);
        // Tilted 20 degrees from 6 up, the view's centre meets the slab near z 6, within its span
        // of -20 to 20.
        cam.LocalRotation = MathEx.Euler(20, 0, 0);
        cam.AddComponent<Camera>();
        var ground = world.CreateNode("Ground");
        ground.LocalScale = new Vector3(10, 0.1f, 40);
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material("Grass", new Color(0.55f, 0.8f, 0.45f));
    }
}
