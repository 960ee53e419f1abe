/*
 * Follows diamonds from spinning on the track, through the touch and the flight to the money icon,
 * to the payment. The constructor loads the production scene into the rig's runtime, shows the top
 * panel and only then adds the diamond system, so the flight has a real icon to aim at and the
 * money a real store. Tests load a level with one diamond, start the roll and wait on two signs:
 * IsIdle turning false means touched, and the renderer going off means arrived.
 */
using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Content.LevelAssembly;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.Scenes;
using ChromaRoll.Gameplay.Configuration;
using ChromaRoll.Gameplay.Diamonds;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Screens;
using ChromaRoll.Managers;
using R3;

namespace ChromaRoll.Tests.Gameplay;

/// <summary>Diamonds on a rolling level with the real data and GUI managers and the top panel on screen.</summary>
public sealed class ESDiamondCollectableTests : IDisposable
{
    /// <summary>
    /// A new folder for each test keeps the preferences file, and so the saved money, from carrying
    /// over.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("chromaroll-diamonds-").FullName;
    private readonly CompositeDisposable _standIns = new();
    private readonly GameplayRig _rig;
    private readonly ESDiamondCollectable _system;
    private readonly TopPanel _panel;

    public ESDiamondCollectableTests()
    {
        _rig = new GameplayRig(new PlayerConfig { Colors = GameplayRig.s_colors, MinimumScale = 0.3f }, prefsPath: Path.Combine(_dir, "prefs.json"));
        _rig.Runtime.Screen.Resize(540, 960);
        _rig.Runtime.Scenes.Register(ProductionSceneBuilder.Definition("Production"));
        // Loaded additively, so the scene joins what the rig has already set up instead of
        // replacing it.
        _rig.Runtime.Scenes.LoadScene("Production", LoadSceneMode.Additive);
        Gui.GameScreens.ScreenRig.StopGameManager(_rig.Runtime);
        // The GUI manager's value is read on the next line without a null check, so the scene gets
        // a step to set it first.
        _rig.Step();
        _panel = Modules.All.Resolve<CGUI>()!.GuiManager.Value!.Show<TopPanel>(DisplayMode.Persistent)!;
        _system = _rig.Scope.Object("Diamonds").AddComponent<ESDiamondCollectable>();
        _rig.Step();
    }

    private CData Data => App.Common.Resolve<CData>()!;

    /// <summary>
    /// The rig goes before the folder, because its preferences file lies inside.
    /// </summary>
    public void Dispose()
    {
        _standIns.Dispose();
        _rig.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void IdleDiamond_SpinsAboutItsUpAxis_InPlace()
    {
        var diamond = Load(25);
        var position = diamond.Transform.Position;
        var up = diamond.Transform.Up;
        var before = Forward(diamond);

        _rig.Step(10);

        // The angle between the two forward vectors is the turn. The dot product is clamped
        // because rounding can take it just past 1, where Acos returns NaN.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(Forward(diamond), before), -1f, 1f)) * 180f / MathF.PI;
        // Ten steps last 0.2 s, so the turn is a fifth of RotationSpeed, compared to one decimal.
        Assert.Equal(_system.RotationSpeed * 0.2f, turned, 1);
        Assert.Equal(position, diamond.Transform.Position);
        Assert.True(Vector3.Distance(up, diamond.Transform.Up) < 1e-4f);
    }

    [Fact]
    public void TouchedDiamond_FliesWithTheCameraToTheMoneyIcon_AndPaysOnce()
    {
        var diamond = Load(25);
        _rig.Start();
        _rig.StepUntil(() => !diamond.IsIdle, 400);

        var camera = Camera.Main!;
        // Hanging under the camera, the diamond moves along with it during the flight.
        Assert.Same(camera.Transform, diamond.Transform.Parent);
        Assert.Equal(0, Data.Money.Value);
        _rig.StepUntil(() => !diamond.Renderer!.Enabled, 400);

        Assert.Equal(25, Data.Money.Value);
        Assert.Equal("25", _panel.MoneyLabel!.Text);
        var icon = _panel.MoneyIcon!.GetScreenRect();
        // The world position is projected to the screen, so it can be compared with the icon's
        // rectangle in the same coordinates.
        var seen = camera.WorldToScreenPoint(diamond.Transform.Position);
        Assert.InRange(seen.X, icon.X, icon.X + icon.Width);
        Assert.InRange(seen.Y, icon.Y, icon.Y + icon.Height);
        // A further second of steps would show a second payment.
        _rig.Step(50);
        Assert.Equal(25, Data.Money.Value);
    }

    [Fact]
    public void SecondTouchWhileFlying_IsIgnored()
    {
        var diamond = Load(25);
        _rig.Start();
        _rig.StepUntil(() => !diamond.IsIdle, 400);
        var target = diamond.ToPos;
        // The diamond must first be clear of the ball, or putting it back would not count as a new
        // trigger entry.
        _rig.StepUntil(() => Vector3.Distance(diamond.Transform.Position, _rig.Ball.Transform.Position) > 2f, 100);

        // Back onto the ball, so its trigger is entered again.
        diamond.Transform.Position = _rig.Ball.Transform.Position;
        _rig.Step(2);

        // An unchanged target shows that the second touch did not start the flight over.
        Assert.Equal(target, diamond.ToPos);
        _rig.StepUntil(() => !diamond.Renderer!.Enabled, 400);
        _rig.Step(20);
        Assert.Equal(25, Data.Money.Value);
    }

    [Fact]
    public void DiamondWorthNothing_FliesAndDisappears_WithoutChangingTheMoney()
    {
        // Starting from 7 tells money left alone apart from money reset to zero.
        Data.Money.Value = 7;
        var diamond = Load(0);
        _rig.Start();
        _rig.StepUntil(() => !diamond.IsIdle, 400);
        _rig.StepUntil(() => !diamond.Renderer!.Enabled, 400);

        Assert.Equal(7, Data.Money.Value);
    }

    [Fact]
    public void TooSlowAFlight_StaysVisible_AndPaysOnlyOnArrival()
    {
        _system.UiAnimSpeed = 0.05f;
        var diamond = Load(25);
        _rig.Start();
        _rig.StepUntil(() => !diamond.IsIdle, 400);
        // Two seconds are not enough at this speed, so neither the hiding nor the payment may run
        // on a fixed time.
        _rig.Step(100);

        Assert.True(diamond.Renderer!.Enabled);
        Assert.Equal(0, Data.Money.Value);
    }

    [Fact]
    public void CollectedDiamond_GoesWithItsLevel()
    {
        var diamond = Load(25);
        _rig.Start();
        _rig.StepUntil(() => !diamond.IsIdle, 400);
        _rig.StepUntil(() => !diamond.Renderer!.Enabled, 400);

        // The touch moved the diamond from the level to the camera, so destroying the level root
        // is not by itself sure to take it along.
        Engine.Objects.SceneObject.Destroy(_rig.Level!.Root);
        _rig.Step(3);

        Assert.True(diamond.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// The callback runs during the rig's Load, so the diamond is set by the time this returns. It
    /// sits at 6 along the track, ahead of the ball.
    /// </summary>
    private CDiamondCollectable Load(int reward)
    {
        CDiamondCollectable? diamond = null;
        _rig.Load(l => diamond = LevelParts.Diamond(l.Parent, l.Spline, 6f, 0f, reward, l.Kit));
        _rig.Step();
        return diamond!;
    }

    /// <summary>
    /// Forward lies at right angles to the up axis, so it sweeps the full angle of the spin.
    /// </summary>
    private static Vector3 Forward(CDiamondCollectable diamond) => Vector3.Transform(Vector3.UnitZ, diamond.Transform.Rotation);
}
