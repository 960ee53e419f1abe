using System.Numerics;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Desktop.Rendering;

/// <summary>Rolls the demo ball along a slow zigzag so its trail shows.</summary>
internal sealed class RenderDemoMotion : Behaviour
{
    private float _time;

    protected override void OnFrame()
    {
        _time += SceneObject.Runtime.Clock.FrameDeltaTime;
        Transform.LocalPosition = new Vector3(MathF.Sin(_time * 2f) * 1.5f, 0.5f, 1.5f + (MathF.Sin(_time * 0.5f) * 1.5f));
        Transform.LocalEulerAngles = new Vector3(_time * 200f, 0, 0);
    }
}
