/*
 * Plays short levels with the upgrades config loaded from the default folder and checks what a
 * bought level changes in the ball and in the tap speed. The constructor starts a gameplay rig
 * with that config and loads the production scene next to it, so that the data manager can be
 * resolved. A test writes a level into that manager's UpgradeLevels, then loads a gameplay level
 * and measures. Expected values come from the same config object the rig was given, not from
 * numbers written here.
 */
using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Engine.Scenes;
using ChromaRoll.Gameplay;
using ChromaRoll.Gameplay.Configuration;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Config;
using R3;

namespace ChromaRoll.Tests.Gameplay;

/// <summary>The shipped upgrades as gameplay reads them, with the real data manager holding the bought levels.</summary>
public sealed class UpgradeEffectTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("chromaroll-upgrades-").FullName;
    private readonly CompositeDisposable _standIns = new();
    private readonly UpgradesConfig _shipped = ConfigLoader.Load(ConfigLoader.DefaultFolder).Upgrades;
    private readonly GameplayRig _rig;

    public UpgradeEffectTests()
    {
        _rig = new GameplayRig(prefsPath: Path.Combine(_dir, "prefs.json"), upgrades: _shipped);
        _rig.Runtime.Scenes.Register(ProductionSceneBuilder.Definition("Production"));
        _rig.Runtime.Scenes.LoadScene("Production", LoadSceneMode.Additive);
        Gui.GameScreens.ScreenRig.StopGameManager(_rig.Runtime);
        _rig.Step();
    }

    private CData Data => App.Common.Resolve<CData>()!;

    public void Dispose()
    {
        // The rig goes before the folder, because its preferences path lies inside that folder.
        _standIns.Dispose();
        _rig.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void ShippedUpgrades_AreTheBallSizeAndTheTapSpeed_EachAFactorOfOneAtLevelZero()
    {
        Assert.Equal(2, _shipped.Upgrades.Length);
        Assert.Equal(1f, _shipped.GetGunFireRate(UpgradeIds.c_BallStartSize, 0));
        Assert.Equal(1f, _shipped.GetGunFireRate(UpgradeIds.c_TapSpeed, 0));
        Assert.True(_shipped.GetGunFireRate(UpgradeIds.c_BallStartSize, 1) > 1f);
        Assert.True(_shipped.GetGunFireRate(UpgradeIds.c_TapSpeed, 1) > 1f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void BallStartSize_GrowsTheBallAtTheLevelsLoad_AndRaisesItOnTheTrack(int level)
    {
        var plain = BallAtLoad(0);
        var upgraded = BallAtLoad(level);

        float factor = _shipped.GetGunFireRate(UpgradeIds.c_BallStartSize, level);
        Assert.Equal(plain.Scale * factor, upgraded.Scale);
        // A bought level puts the ball's offset at half its scaled height: a scale of 1.2 would
        // give 0.6. At level zero the factor is one and the offset must stay as it was.
        Assert.Equal(level == 0 ? plain.Y : 0.5f * upgraded.Scale.Y, upgraded.Y, 5);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void TapSpeed_MultipliesTheSpeedATapAdds(int level)
    {
        Data.UpgradeLevels[UpgradeIds.c_TapSpeed] = level;
        _rig.Load();
        _rig.Start();
        // The stage is set and stepped before the speed is read, so the difference below holds
        // only what the tap adds.
        _rig.Game.CurrentStage = GameStage.Speed;
        _rig.Step();
        float before = _rig.Speed;

        _rig.Tap();

        Assert.Equal(_rig.Player.TapSpeedIncrease * _shipped.GetGunFireRate(UpgradeIds.c_TapSpeed, level), _rig.Speed - before, 4);
        if (level == 0)
        {
            Assert.Equal(before + _rig.Player.TapSpeedIncrease, _rig.Speed);
        }
    }

    private (Vector3 Scale, float Y) BallAtLoad(int level)
    {
        // The level must be written before the load, since the ball takes its size while the level
        // loads.
        Data.UpgradeLevels[UpgradeIds.c_BallStartSize] = level;
        _rig.Load();
        var ball = _rig.Ball;
        var result = (ball.Transform.LocalScale, ball.SplineFollower!.MotionOffset.Y);
        // The values are copied out first; then the level is destroyed and stepped, so a second
        // call in the same test starts without the earlier ball.
        Engine.Objects.SceneObject.Destroy(_rig.Level!.Root);
        _rig.Step();
        return result;
    }
}
