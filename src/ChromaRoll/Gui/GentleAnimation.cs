using ChromaRoll.Common.Logging;
using ChromaRoll.Common.SceneObjects;
using ChromaRoll.Engine.Animation;
using ChromaRoll.Gui.Pooling;

namespace ChromaRoll.Gui;

/// <summary>
/// Plays a clip of the object's <see cref="ClipPlayer"/> by sampling it frame by frame at 30
/// frames a second of unscaled time, so a transition keeps its pace whatever the time scale.
/// At most one frame is advanced per update.
/// </summary>
public sealed class GentleAnimation : BaseSceneObject, IPoolable
{
    public const float c_FpsFrameRate = 0.03333333f;

    private ClipPlayer? _animation;
    private AnimationClip? _clipState;
    private int _framesCount;
    private int _currentFrame;
    private float _changeFrameDuration;
    private Action<string?>? _onFinish;
    private Action<string?>? _onPercentPlayed;
    private float _onPercentPlayedValue;

    /// <summary>The clip being played, or null.</summary>
    public AnimationClip? CurrentClip => _clipState;

    public int FramesCount => _framesCount;

    public int CurrentFrame => _currentFrame;

    /// <summary>Plays the clip at <paramref name="index"/> of the clip player's list.</summary>
    public void PlayClipByIndex(int index, Action<string?>? onFinish)
    {
        var player = Player();
        var clip = player != null && index >= 0 && index < player.Clips.Count ? player.Clips[index] : null;
        Play(clip, onFinish);
    }

    /// <summary>Plays the clip named <paramref name="clipName"/>; without one the finish is called at once, with no name.</summary>
    public void Play(string clipName, Action<string?>? onFinish) => Play(Player()?.GetClip(clipName), onFinish);

    /// <summary>Clears the clip and both callbacks without calling them.</summary>
    public void Stop()
    {
        _clipState = null;
        _onFinish = null;
        _onPercentPlayed = null;
    }

    /// <summary>Calls <paramref name="callback"/> once, when the played share of the clip reaches <paramref name="value"/> (0 to 1).</summary>
    public void SetOnPercentPlayed(Action<string?>? callback, float value)
    {
        _onPercentPlayed = callback;
        _onPercentPlayedValue = value;
    }

    public void Dispose() => ResetAll();

    public void OnSpawn()
    {
    }

    public void OnUnspawn() => ResetAll();

    protected override void OnComponentCreation() => _animation = GetComponent<ClipPlayer>();

    protected override void OnComponentDestruction() => ResetAll();

    protected override void OnFrame()
    {
        if (_clipState == null)
        {
            return;
        }

        var clock = SceneObject.Runtime.Clock;
        _changeFrameDuration -= clock.UnscaledDeltaTime;
        if (_changeFrameDuration > clock.SmoothDeltaTime * 0.5f)
        {
            return;
        }

        _changeFrameDuration = c_FpsFrameRate;
        Advance();
    }

    private void Play(AnimationClip? clip, Action<string?>? onFinish)
    {
        if (clip == null)
        {
            onFinish?.Invoke(null);
            return;
        }

        _clipState = clip;
        _currentFrame = 0;
        _framesCount = (int)MathF.Floor(clip.Length / c_FpsFrameRate);
        _changeFrameDuration = c_FpsFrameRate;
        _onFinish = onFinish;
        Sample(0f);
    }

    private void Advance()
    {
        var clip = _clipState!;
        _currentFrame++;
        if (_currentFrame > _framesCount)
        {
            var finish = _onFinish;
            _clipState = null;
            _onFinish = null;
            finish?.Invoke(clip.Name);
            return;
        }

        float played = _framesCount > 0 ? (float)_currentFrame / _framesCount : 1f;
        Sample(played);
        if (_onPercentPlayed != null && played >= _onPercentPlayedValue)
        {
            var percent = _onPercentPlayed;
            _onPercentPlayed = null;
            percent(clip.Name);
        }
    }

    private void Sample(float normalizedTime)
    {
        var player = Player();
        if (_clipState == null || player == null)
        {
            TarveloLog.LogWarning("Call SampleAnimFrame before initialization");
            return;
        }

        player.Sample(_clipState, normalizedTime);
    }

    private ClipPlayer? Player() => _animation is { IsAlive: true } player ? player : _animation = GetComponent<ClipPlayer>();

    private void ResetAll()
    {
        _clipState = null;
        _framesCount = 0;
        _currentFrame = 0;
        _changeFrameDuration = 0f;
        _onFinish = null;
        _onPercentPlayed = null;
        _onPercentPlayedValue = 0f;
    }
}
