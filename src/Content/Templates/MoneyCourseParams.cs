using Strut.Engine;

namespace Strut.Content.Templates;

/// <summary>
/// Loads the course's parameter assets from Resources/Params (or the --data override). A missing
/// or broken file is logged and leaves the values on construction, so the game still plays.
/// </summary>
public static class CourseParams
{
    public const string MONEY = "Params/MoneyParam";
    public const string STAGE = "Params/StageParam";
    public const string EVOLUTION = "Params/EvolutionParam";
    public const string PLAYER = "Params/PlayerParam";

    public static MoneyParam LoadMoney(World world) => Load<MoneyParam>(world, MONEY);
    public static StageParam LoadStage(World world) => Load<StageParam>(world, STAGE);
    public static EvolutionParam LoadEvolution(World world) => Load<EvolutionParam>(world, EVOLUTION);
    public static PlayerParam LoadPlayer(World world) => Load<PlayerParam>(world, PLAYER);

    public static T Load<T>(World world, string path) where T : new()
    {
        var asset = new T();
        var (text, error) = world.Resources.LoadTextNow(path);
        if (text == null)
        {
            world.Log.Error($"parameter \"{path}\": {error}");
            return asset;
        }
        try { Json.Populate(asset, text); }
        catch (System.Text.Json.JsonException e) { world.Log.Error($"parameter \"{path}\" does not parse: {e.Message}"); }
        return asset;
    }
}
