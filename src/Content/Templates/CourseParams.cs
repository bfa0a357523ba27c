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
        var problem = TryPopulate(world, asset, path);
        if (problem != null) world.Log.Error($"{Path.GetFileName(path)}: {problem}; the built-in values are used");
        return asset;
    }

    /// <summary>
    /// Fills the designer fields of target from the parameter file at a resource path. Null when
    /// that worked; else one phrase naming the file and the fault (a key written twice, a value of
    /// the wrong kind, a file that is not a readable regular file of at most 1 MB), and target is
    /// left exactly as it was.
    /// </summary>
    public static string? TryPopulate(World world, object target, string path)
    {
        var (text, error) = world.Resources.LoadTextNow(path, BoundedRead.PARAMETER_MAX_BYTES);
        if (text == null) return error;
        try { Json.Populate(target, text); }
        catch (System.Text.Json.JsonException e)
        {
            return $"\"{world.Resources.ResolveTextFile(path) ?? path}\" is not a valid parameter file: {e.Message}";
        }
        foreach (var bad in ParamCheck.PutBackBadSpeeds(target))
            world.Log.Error($"{Path.GetFileName(world.Resources.ResolveTextFile(path) ?? path)}: {bad}");
        return null;
    }
}
