using System.Numerics;
using Kayma.Game.Scenes.Menu;
using Kayma.Game.Tests.Support;
using Kayma.Platform.Render;

namespace Kayma.Game.Tests.Menu;

/// <summary>The showroom's set: the car's footing and mirror, and what glows.</summary>
public class ShowroomStageTests
{
    [Fact]
    public void The_turntables_deck_stays_just_under_the_mirror_and_the_glowing_parts_are_unlit()
    {
        using var game = new GameFixture();
        game.Load("stage", ctx => ShowroomStage.Build(ctx.Engine));
        var mirror = game.Engine.Find("showroom mirror")!.Transform.Position.Y;
        var set = game.Engine.Find("showroom")!.GetComponent<MeshRenderer>()!.Mesh!;
        // Under the car the deck's top is the highest thing: above the mirror it would hide the reflection, far
        // below it the mirror would float over the deck.
        float deck = set.Vertices.Where(v => new Vector2(v.X, v.Z).Length() < 3.3f).Max(v => v.Y);
        Assert.InRange(deck, mirror - 0.005f, mirror);
        Assert.InRange(deck, ShowroomStage.SpotPosition.Y - 0.03f, ShowroomStage.SpotPosition.Y);
        // Lit, a band or a strip would be shaded under the glow's threshold and never glow.
        var lights = game.Engine.Find("showroom lights")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(ShaderKind.Unlit, lights.Material.Shader);
        Assert.All(lights.Mesh!.Colors, c => Assert.True(MathF.Max(c.X, MathF.Max(c.Y, c.Z)) >= 0.75f, $"a dim glowing part {c}"));
    }
}
