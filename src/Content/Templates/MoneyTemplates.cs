using System.Numerics;
using Strut.Content.Effects;
using Strut.Engine;

namespace Strut.Content.Templates;

/// <summary>
/// The money pickup the stage builder copies: a stack of green banknotes with a paper band and a
/// glitter effect, and a trigger volume shallower than the chain interval so that neighbours in
/// the carried chain never overlap (a money dropped at a thorn would otherwise be caught again at once).
/// </summary>
public static class MoneyTemplates
{
    public const string PATH = "Templates/Money";
    /// <summary>Depth of the pickup's volume; the chain interval is 0.75, so 0.25 stays free between neighbours.</summary>
    public const float VOLUME_DEPTH = 0.5f;
    public const float STACK_SPIN_DEGREES_PER_SECOND = 90f;

    private static readonly Color s_note = Color.FromBytes(96, 196, 120);
    private static readonly Color s_noteDark = Color.FromBytes(62, 150, 92);
    private static readonly Color s_band = Color.FromBytes(250, 244, 214);

    public static Money Build(World world, MoneyParam moneyParam, StageParam stageParam)
    {
        var root = world.CreateTemplate("Money");
        var money = root.AddComponent<Money>();
        var volume = root.AddComponent<Volume>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0f, 0.35f, 0f);
        volume.Size = new Vector3(1.0f, 0.9f, VOLUME_DEPTH);

        var note = new Material("Banknote", s_note);
        var noteDark = new Material("BanknoteDark", s_noteDark);
        var band = new Material("BanknoteBand", s_band);

        var stack = world.CreateNode("Stack", root);
        stack.LocalPosition = new Vector3(0f, 0.12f, 0f);
        stack.LocalRotation = MathEx.Euler(0f, 12f, 0f);
        // A slow spin catches the eye from far down the course.
        stack.AddComponent<Rotator>().m_angle = new Vector3(0f, STACK_SPIN_DEGREES_PER_SECOND, 0f);
        // The notes and the band turn with the stack: baked into one list it draws, so a copy is
        // three nodes instead of eight (a dense stage lays a hundred thousand of these).
        var notes = world.CreateTemplate("Notes");
        for (int i = 0; i < 4; i++)
        {
            var bill = world.CreateNode("Bill" + i, notes);
            bill.LocalPosition = new Vector3(0.02f * (i % 2 == 0 ? 1 : -1), i * 0.075f, 0.015f * i);
            bill.LocalScale = new Vector3(0.62f, 0.07f, 0.34f);
            bill.AddComponent<MeshRenderer>().SharedMaterial = i % 2 == 0 ? note : noteDark;
        }
        var paperBand = world.CreateNode("Band", notes);
        paperBand.LocalPosition = new Vector3(0f, 0.11f, 0.02f);
        paperBand.LocalScale = new Vector3(0.12f, 0.32f, 0.36f);
        paperBand.AddComponent<MeshRenderer>().SharedMaterial = band;
        stack.AddComponent<MeshPartsRenderer>().Parts = MeshPartList.Bake(notes);

        var glitter = world.CreateNode("Glitter", root);
        glitter.LocalPosition = new Vector3(0f, 0.45f, 0f);
        var effect = glitter.AddComponent<ParticleSystem>();
        ParticleLooks.MoneyGlitter(effect);

        money.m_moneyParam = moneyParam;
        money.m_stageParam = stageParam;
        money.m_myCollider = volume;
        money.m_normalEffect = effect;
        return money;
    }
}
