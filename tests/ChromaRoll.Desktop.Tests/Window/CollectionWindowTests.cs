/*
 * Each test writes a preferences file, starts the game as a child process on a test scene and
 * judges the screenshot left behind. WritePrefs must come first because Run passes its path on the
 * command line, and the picture and log are read only after the process has exited. The first test
 * compares single pixels with the probes the scene computes for the same skins. The second
 * captures one level under two skins through Capture, takes the ball's place from the game's log
 * and measures with ChangedShare where the pictures differ. Everything written lies under one
 * temporary directory.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using ChromaRoll.Desktop.Host;
using ChromaRoll.Desktop.TestScenes;
using ChromaRoll.Managers.Collection;
using ChromaRoll.Managers.Config;

namespace ChromaRoll.Desktop.Tests.Window;

/// <summary>The collection screen and the skin it puts on the ball, drawn in the real window from a preferences file the test writes.</summary>
public sealed class CollectionWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the two window sizes of the
    /// theory never share this directory or its files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("chromaroll-collection-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowTheory]
    [InlineData(DesktopOptions.c_DefaultWidth, DesktopOptions.c_DefaultHeight)]
    [InlineData(720, 1280)]
    public void TheCollectionScreen_ShowsLockedUnlockedAndSelectedSkins_OverTheScreenBeneath(int width, int height)
    {
        var page = ConfigLoader.Load(ConfigLoader.DefaultFolder).CollectionPages[0];
        var previews = page.SkinItemConfigs.Select(skin => skin.Preview).ToArray();
        // Skins 0, 1 and 3 are unlocked and 2, 4 and 5 locked. The selected skin, 3, is one of the
        // unlocked ones, so all three looks appear in a single picture.
        bool[] unlocked = [true, true, false, true, false, false];
        const int selected = 3;
        string prefs = WritePrefs(5000, selected, unlocked);
        string shot = Path.Combine(_dir, "collection.png");

        // The run length is counted from the scene's own show frame, so changing that constant
        // still leaves 60 frames after it.
        var result = Run(CollectionCheckScene.c_Name, CollectionCheckScene.c_ShowFrame + 60, shot, prefs, width, height);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.StandardError}");
        Assert.DoesNotContain("[Error]", result.StandardError, StringComparison.Ordinal);
        Assert.DoesNotContain("[Exception]", result.StandardError, StringComparison.Ordinal);
        var image = PngImage.Load(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
        // Mismatches are gathered instead of asserted one by one, so a single slow run of the game
        // reports every wrong probe.
        var failures = new List<string>();
        foreach (var probe in CollectionCheckScene.Probes(width, height, previews, unlocked, selected))
        {
            var actual = FramePixels.Pixel(image, probe.Point.X, probe.Point.Y);
            if (!FramePixels.Near(actual, probe.Expected, probe.Tolerance))
            {
                failures.Add($"{probe.Name} at ({probe.Point.X:0.#}, {probe.Point.Y:0.#}): {actual} instead of {probe.Expected.ToBytes()}");
            }
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [WindowFact]
    public void TheLevelsBall_WearsTheSelectedSkin()
    {
        var pages = ConfigLoader.Load(ConfigLoader.DefaultFolder).CollectionPages;
        // These two checks pin what the rest of the test takes for granted: skin 0 is the plain
        // one and skin 1 is striped. If the configuration is reordered, the test stops here and
        // not at a puzzling pixel share.
        Assert.Equal(SkinLooks.Classic.Preview, pages[0].SkinItemConfigs[0].Preview);
        Assert.Equal(SkinPattern.Stripes, SkinLooks.Of(pages[0].SkinItemConfigs[1].Preview).Pattern);
        bool[] owned = [true, true];

        var (plain, ball) = Capture("classic", WritePrefs(0, 0, owned, "classic"));
        var (striped, stripedBall) = Capture("stripes", WritePrefs(0, 1, owned, "stripes"));
        // Position and radius must match exactly, since one circle is used below to read both
        // pictures. A ball that had moved would count as changed colour.
        Assert.Equal(ball, stripedBall);
        Assert.True(ball.Radius > 20f, $"the ball is drawn only {ball.Radius} pixels wide");

        // On the ball, the stripes darken a good share of what the plain ball shows; around it nothing changes.
        float onBall = ChangedShare(plain, striped, ball, 0f, 0.8f);
        // The ring from 0.8 to 1.3 radii is left out of both measures, so pixels at the ball's rim
        // count neither as ball nor as surroundings.
        float around = ChangedShare(plain, striped, ball, 1.3f, 2f);
        Assert.True(onBall > 0.25f, $"only {onBall:P0} of the ball changed with its skin");
        Assert.True(around < 0.05f, $"{around:P0} of the picture around the ball changed too");
    }

    /// <summary>
    /// The name does double duty: it is the screenshot's file name, from which Run derives the home
    /// directory, and the folder where the log is then looked up. The two must stay equal or the
    /// log is not found.
    /// </summary>
    private (PngImage Image, (float X, float Y, float Radius) Ball) Capture(string name, string prefs)
    {
        string shot = Path.Combine(_dir, name + ".png");
        var result = Run(SkinCheckScene.c_Name, 30, shot, prefs, DesktopOptions.c_DefaultWidth, DesktopOptions.c_DefaultHeight);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.StandardError}");
        Assert.DoesNotContain("[Error]", result.StandardError, StringComparison.Ordinal);
        string log = File.ReadAllText(Path.Combine(_dir, name, "state", "chromaroll", HostPaths.c_LogFileName));
        // The marker is escaped so that it matches literally. The number groups accept digits and
        // dots only, so a negative coordinate would end in the "no ball report" failure.
        var report = Regex.Match(log, Regex.Escape(SkinCheckScene.c_BallReport) + @"([\d.]+) ([\d.]+) radius ([\d.]+)");
        Assert.True(report.Success, "no ball report in the log");
        // The invariant culture reads "12.5" as twelve and a half even on a machine whose locale
        // uses a decimal comma.
        float Number(int group) => float.Parse(report.Groups[group].Value, CultureInfo.InvariantCulture);
        return (PngImage.Load(shot), (Number(1), Number(2), Number(3)));
    }

    // The share of pixels between two radii (in ball radii) whose colour differs clearly between the captures.
    private static float ChangedShare(PngImage a, PngImage b, (float X, float Y, float Radius) ball, float from, float to)
    {
        int changed = 0, total = 0;
        // The loops walk the square around the ball and the radius test below cuts the ring out of
        // it. A radius of 25 with an outer limit of 2 gives a reach of 50, so 101 by 101 offsets.
        int reach = (int)MathF.Ceiling(ball.Radius * to);
        for (int dy = -reach; dy <= reach; dy++)
        {
            for (int dx = -reach; dx <= reach; dx++)
            {
                float r = MathF.Sqrt((dx * dx) + (dy * dy)) / ball.Radius;
                float x = ball.X + dx, y = ball.Y + dy;
                // Points off the picture have to be skipped here, because FramePixels.Pixel clamps
                // them to the edge and would count the same border pixels again and again.
                if (r < from || r > to || x < 0 || y < 0 || x >= a.Width || y >= a.Height)
                {
                    continue;
                }

                var p = FramePixels.Pixel(a, x, y);
                var q = FramePixels.Pixel(b, x, y);
                total++;
                // The three channel differences are added up: 20 on each makes 60 and does not
                // count, 21 on each makes 63 and does.
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60)
                {
                    changed++;
                }
            }
        }

        // Without this check an empty ring would divide zero by zero and return NaN.
        Assert.True(total > 0, "no pixel of the ball lies in the picture");
        return (float)changed / total;
    }

    /// <summary>
    /// The skins are serialized on their own and stored as a string value, so the file holds JSON
    /// inside JSON. The position in the array is the skin's index. Callers that write two files in
    /// one test need different names, or the second overwrites the first.
    /// </summary>
    private string WritePrefs(int money, int selected, bool[] unlocked, string name = "collection")
    {
        var skins = new JsonArray(unlocked.Select(u => (JsonNode)new JsonObject { ["IsUnlocked"] = u }).ToArray());
        var root = new JsonObject
        {
            ["ints"] = new JsonObject { ["Money"] = money, ["SelectedSkinId"] = selected },
            ["strings"] = new JsonObject { ["SkinItemsData"] = skins.ToJsonString() },
        };
        string path = Path.Combine(_dir, name + "-prefs.json");
        File.WriteAllText(path, root.ToJsonString());
        return path;
    }

    private DesktopProcess.Result Run(string scene, int frames, string shot, string prefs, int width, int height)
    {
        // Each screenshot gets its own home, for example "classic.png" the folder "classic", so
        // two runs in one test write separate logs.
        string home = Path.Combine(_dir, Path.GetFileNameWithoutExtension(shot));
        var args = new List<string> { "--test-scene", scene, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot, "--prefs", prefs, "--seed", "7" };
        // The size is passed only when it differs from the default, so the default case also
        // depends on the game choosing that size by itself.
        if (width != DesktopOptions.c_DefaultWidth || height != DesktopOptions.c_DefaultHeight)
        {
            args.AddRange(["--size", $"{width}x{height}"]);
        }

        return DesktopProcess.Run(args, new Dictionary<string, string>
        {
            ["XDG_STATE_HOME"] = Path.Combine(home, "state"),
            ["XDG_CONFIG_HOME"] = Path.Combine(home, "config"),
        });
    }
}
