namespace ChromaRoll.Engine.Platform;

/// <summary>
/// The runtime's own per-frame platform work: at the start of the frame the 2D draw list is emptied
/// and input is polled; at the end of the frame audio is updated.
/// </summary>
internal sealed class PlatformFrameSystem : IEngineSystem
{
    public void Run(EngineRuntime runtime, EnginePhase phase)
    {
        switch (phase)
        {
            case EnginePhase.Input:
                runtime.UIDrawList.Clear();
                runtime.Input.Poll();
                break;
            case EnginePhase.EndOfFrame:
                runtime.Audio.Update(runtime.Clock.UnscaledDeltaTime);
                break;
        }
    }
}
