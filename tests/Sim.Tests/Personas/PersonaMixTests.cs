/*
 * Checks where the persona mix is loaded from and what it accepts. The path is resolved first,
 * from a data folder or null for the shipped mix, and the file there is then parsed into personas
 * or refused with a problem text. One test goes through the whole program to show that the chosen
 * mix is the one played.
 */
using Strut.Sim.Personas;

namespace Strut.Sim.Tests.Personas;

public class PersonaMixTests
{
    [Fact]
    public void TheShippedMixHoldsTheFivePersonasOfTheirKinds()
    {
        var mix = PersonaMix.Load(PersonaMix.PathFor(null), out var problem);
        Assert.True(mix != null, problem);
        // The order is compared too, so reordering the shipped file fails here.
        Assert.Equal(new[] { "expert", "casual", "greedy", "cautious", "idle" }, mix!.Personas.Select(p => p.Name));
        var casual = mix.Find("casual")!;
        Assert.Equal(Persona.PersonaKind.Casual, casual.Kind);
        Assert.Equal((150f, 350f), (casual.ReactionMinMs, casual.ReactionMaxMs));
    }

    [Fact]
    public void ADesignersFolderWithItsOwnMixIsPlayedAsItsPersonas()
    {
        using var data = new TempDir("strut-sim-");
        TestCourses.Write(data, TestCourses.NoMoney());
        // The folder has a course but no mix yet, so the path falls back to the shipped one;
        // writing the file below switches it.
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Resources", PersonaMix.RESOURCE_PATH), PersonaMix.PathFor(data.Path));
        data.Write(PersonaMix.RESOURCE_PATH, "{\"Personas\":[{\"Name\":\"sleepy\",\"Kind\":\"Casual\",\"ReactionMinMs\":900,\"ReactionMaxMs\":900}]}");
        Assert.Equal(data.Combine(PersonaMix.RESOURCE_PATH), PersonaMix.PathFor(data.Path));

        var stdout = new StringWriter();
        int code = Program.Run(new[] { "--data", data.Path, "--plays", "1", "--out", data.Combine("out"), "--progress=off" }, stdout, new StringWriter());
        Assert.Equal(0, code);
        Assert.Contains("sleepy", stdout.ToString());
        // The folder's mix replaces the shipped personas rather than adding to them.
        Assert.DoesNotContain("expert", stdout.ToString());
    }

    [Theory]
    [InlineData("{\"Personas\":[]}", "lists no personas")]
    [InlineData("{\"Personas\":[{\"Name\":\"a\"},{\"Name\":\"a\"}]}", "listed twice")]
    [InlineData("{\"Personas\":[{\"Name\":\"a\",\"LateralSpeed\":0}]}", "LateralSpeed")]
    [InlineData("{\"Personas\":[{\"Name\":\"a\",\"ReactionMinMs\":400,\"ReactionMaxMs\":100}]}", "reaction delay")]
    [InlineData("{\"Personas\":[{\"Name\":\"a\",\"Kind\":\"Wizard\"}]}", "cannot read")]
    [InlineData("{\"Personas\":[{\"Name\":\"a,b\"}]}", "without commas")]
    public void ABadPersonaFileIsOneLineNamingTheFault(string text, string why)
    {
        using var dir = new TempDir("strut-sim-");
        // Each case must give null and a problem holding the given fragment, so rewording a
        // message means changing its case here.
        Assert.Null(PersonaMix.Load(dir.Write("p.json", text), out var problem));
        Assert.Contains(why, problem);
    }
}
