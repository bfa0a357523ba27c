using Strut.Engine;

namespace Strut.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var world = new World();
        Strut.Content.GameContent.Install(world, new Strut.Content.LaunchOptions());
        world.Scenes.LoadScene(Strut.Content.GameContent.FIRST_SCENE);
        for (int i = 0; i < 10; i++) world.Step(GameTime.FIXED_DELTA);
        return 0;
    }
}
