using Strut.Engine;

namespace Strut.Content;

/// <summary>Registers the scenes and templates the designers made with a world.</summary>
public static class GameContent
{
    /// <summary>Name of the scene the process starts in.</summary>
    public const string FIRST_SCENE = "Demo";

    /// <summary>Registers scenes and templates and applies the content side of the launch options.</summary>
    public static void Install(World world, LaunchOptions options)
    {
        world.Scenes.Register("Demo", Scenes.DemoScene.Build);
    }
}
