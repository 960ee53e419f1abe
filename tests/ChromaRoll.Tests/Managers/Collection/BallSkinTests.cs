/*
 * Checks that the skin chosen in the saved data is what the ball wears, and that the looks can be
 * seen and previewed. The first three tests run a CollectionRig over a preferences file in a
 * temporary folder, change the selected skin and read the BallSkin component of the ball. The last
 * two need no running game and work on the looks, marks and preview textures directly. Small
 * helpers at the end blend colours, measure distances and spread sample directions over a sphere.
 */
using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Gameplay;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Collection;
using ChromaRoll.Managers.Config;
using ChromaRoll.Tests.Managers.Data;
using static ChromaRoll.Managers.Data.MData;

namespace ChromaRoll.Tests.Managers.Collection;

/// <summary>The selected skin on the level's ball, and the looks and previews it is drawn from.</summary>
public sealed class BallSkinTests : IDisposable
{
    /// <summary>
    /// Each test case has its own folder, as xUnit builds a new instance per case; runs within one
    /// test share the file, which is how a restart is imitated.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("chromaroll-skin-").FullName;

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void TheBall_WearsTheSelectedSkin_OnEveryLevel_AndAfterARestart()
    {
        var pages = CollectionRig.MakePages((4, [100]));
        // MakePages hands out the shipped looks in order, so index 1 on the first page carries the
        // second look.
        var stripes = SkinLooks.Of(pages[0].SkinItemConfigs[1].Preview);
        // The stored list is indexed by skin id: ids 0 to 2 are unlocked and id 3 is locked.
        DataRig.WriteFile(PrefsPath, strings: new Dictionary<string, string> { [PrefsNames.SKIN_ITEMS] = """[{"IsUnlocked":true},{"IsUnlocked":true},{"IsUnlocked":true},{"IsUnlocked":false}]""" });
        using (var rig = new CollectionRig(PrefsPath, pages))
        {
            // The first skin is the plain ball: no shell over its colour.
            var ball = rig.LoadLevel();
            var skin = ball.GetComponent<BallSkin>()!;
            Assert.Equal(SkinLooks.Classic, skin.Look);
            Assert.Null(skin.Shell);

            rig.Data.SelectedSkinId.Value = 1;
            // No frame is stepped after the selection changes, so the skin has to follow it at
            // once.
            Assert.Equal(stripes, skin.Look);
            // The material is the same instance for equal patterns. It is shared between balls, so
            // tinting it for one ball would show on others.
            Assert.Same(BallSkin.ShellMaterial(stripes.Pattern), skin.Shell!.SharedMaterial);
            Assert.Same(ball.Model, skin.Shell.Transform.Parent);

            // The gameplay recolours the ball's own material; the shell's marks stay over it.
            ball.Renderer!.Material.Color = Color.Red;
            Assert.Equal(Color.White, skin.Shell.SharedMaterial!.Color);

            var next = rig.LoadLevel(ColorCode.Red);
            Assert.Equal(stripes, next.GetComponent<BallSkin>()!.Look);
            // Changed preferences are written at the end of a frame, and the second run can learn
            // the selection only from that file.
            rig.Step();
        }

        using var restarted = new CollectionRig(PrefsPath, pages);
        var again = restarted.LoadLevel();
        Assert.Equal(stripes, again.GetComponent<BallSkin>()!.Look);
        Assert.NotNull(again.GetComponent<BallSkin>()!.Shell);
    }

    [Fact]
    public void TheGameManagersFirstLevel_HasItsBallInTheSelectedSkin()
    {
        var pages = CollectionRig.MakePages((3, [100]));
        var dots = SkinLooks.Of(pages[0].SkinItemConfigs[2].Preview);
        DataRig.WriteFile(PrefsPath, ints: new Dictionary<string, int> { [PrefsNames.SELECTED_SKIN] = 2 }, strings: new Dictionary<string, string> { [PrefsNames.SKIN_ITEMS] = """[{"IsUnlocked":true},{"IsUnlocked":false},{"IsUnlocked":true}]""" });
        using var rig = new CollectionRig(PrefsPath, pages, withGame: false);

        // The production scene's game manager builds the first level, waits for the collection, then publishes the game.
        rig.Step();
        var game = App.Common.Resolve<CGame>();
        Assert.NotNull(game);
        // Stepping stops as soon as a level exists; 300 frames is only the cap before the test
        // fails.
        Assert.True(rig.Scope.Host.StepUntil(() => game.CurrentLevel.Value != null, 300), "The game manager loaded no level.");
        var ball = game.CurrentLevel.Value!.Player!;
        Assert.Equal(dots, ball.GetComponent<BallSkin>()!.Look);
        Assert.Same(BallSkin.ShellMaterial(dots.Pattern), ball.GetComponent<BallSkin>()!.Shell!.SharedMaterial);
    }

    [Fact]
    public void TrailLooks_ChangeTheTrail_AndPutItBackWhenTakenOff()
    {
        var pages = new List<ChromaRoll.Managers.Collection.CollectionConfig>
        {
            new() { SkinItemConfigs = [new() { Preview = "skin-classic" }, new() { Preview = "skin-sparkle" }, new() { Preview = "skin-comet" }], SkinPrices = [1] },
        };
        using var rig = new CollectionRig(PrefsPath, pages);
        var ball = rig.LoadLevel();
        var trail = ball.Trail!;
        // Taken before any trail look is applied, as the values the plain look must bring back.
        var (color, time) = (trail.Color, trail.Time);
        var skin = ball.GetComponent<BallSkin>()!;

        rig.Data.SelectedSkinId.Value = 1;
        Assert.NotNull(skin.Sparkles);
        Assert.Same(trail.Transform, skin.Sparkles!.Transform.Parent);
        Assert.True(skin.Sparkles.IsPlaying);

        rig.Data.SelectedSkinId.Value = 2;
        // Going straight from one trail look to another must remove the first look's sparkles.
        Assert.Null(skin.Sparkles);
        Assert.True(trail.Time > time);
        Assert.True(trail.Color.A > color.A);

        rig.Data.SelectedSkinId.Value = 0;
        // Exact equality, so the starting values have to be put back as they were, not
        // approximated by undoing a change.
        Assert.Equal((color, time), (trail.Color, trail.Time));
        Assert.Null(skin.Shell);
    }

    [Fact]
    public void EveryPattern_ReadsOnEveryBallColour()
    {
        var colors = ConfigLoader.Load(ConfigLoader.DefaultFolder).Core.PlayerConfig.Colors;
        var directions = Directions(600);
        foreach (var look in SkinLooks.All.Where(look => look.Pattern != SkinPattern.None))
        {
            foreach (var color in colors)
            {
                // The strongest mark must stand clearly apart from the bare colour it lies on.
                float contrast = directions.Max(d => Distance(Over(color, SkinMarks.At(look.Pattern, d)), color));
                Assert.True(contrast > 0.3f, $"{look.Preview} shows only {contrast:F2} on {color}.");
            }
        }
    }

    [Fact]
    public void ThePreviews_AreTheBallWearingEachLook()
    {
        // Using looks as keys makes this throw if two of them are equal.
        var previews = SkinLooks.All.ToDictionary(look => look, SkinPreviews.Draw);

        // Each look gives its own picture, and the classic one is the bare ball.
        Assert.Equal(previews.Count, previews.Values.Select(t => Convert.ToHexString(t.Pixels)).Distinct().Count());
        int c = SkinPreviews.c_Size / 2;
        var centre = previews[SkinLooks.Classic].GetPixel(c, c);
        Assert.True(Distance(centre, SkinPreviews.ShowColor) < 0.5f && centre.B > centre.R, $"The classic preview's centre is {centre}.");

        // The corners are see-through, but a trail look draws its trail beside the ball.
        foreach (var (look, texture) in previews)
        {
            Assert.Equal(0f, texture.GetPixel(0, SkinPreviews.c_Size - 1).A);
            // Looks for a visible pixel more than a tenth of a radius outside the ball, so that
            // the ball's own edge is not taken for a trail.
            bool trailShown = Enumerable.Range(0, SkinPreviews.c_Size).Any(x => Enumerable.Range(0, SkinPreviews.c_Size)
                .Any(y => texture.GetPixel(x, y).A > 0.2f && Radius(x, y) > 1.1f));
            Assert.Equal(look.Trail != SkinTrail.Plain, trailShown);
        }

        Assert.Same(SkinPreviews.Of("skin-dots"), SkinPreviews.Of("skin-dots"));
        // An unknown name falls back to the classic preview instead of failing.
        Assert.Same(SkinPreviews.Of(SkinLooks.Classic.Preview), SkinPreviews.Of("no such look"));
    }

    /// <summary>
    /// Distance from the picture's centre in ball radii, so 1 is the ball's edge. The added 0.5
    /// measures from the pixel's middle.
    /// </summary>
    private static float Radius(int x, int y)
    {
        float half = SkinPreviews.c_Size * 0.5f;
        return new Vector2(x + 0.5f - half, y + 0.5f - half).Length() / (SkinPreviews.c_Size * SkinPreviews.c_BallShare);
    }

    /// <summary>
    /// Lays a mark over a colour by the mark's alpha: 0 leaves the colour, 1 replaces it. The mark
    /// is made opaque first so that its alpha acts only as the blend factor.
    /// </summary>
    private static Color Over(Color under, Color mark) => Color.Lerp(under, mark with { A = 1f }, mark.A);

    private static float Distance(Color a, Color b) => new Vector3(a.R - b.R, a.G - b.G, a.B - b.B).Length();

    /// <summary>
    /// Spreads directions evenly over the unit sphere by turning through the golden angle while y
    /// falls in equal steps. With 600 points y runs from about 0.998 to -0.998, so the poles are
    /// never hit and r stays above zero.
    /// </summary>
    private static Vector3[] Directions(int count) => Enumerable.Range(0, count).Select(i =>
    {
        float y = 1f - (2f * (i + 0.5f) / count);
        float r = MathF.Sqrt(1f - (y * y));
        float a = 2.39996f * i;
        return new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
    }).ToArray();
}
