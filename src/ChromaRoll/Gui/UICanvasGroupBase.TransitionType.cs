namespace ChromaRoll.Gui;

public partial class UICanvasGroupBase
{
    /// <summary>How a canvas-group fade steps its alpha each frame.</summary>
    public enum TransitionType
    {
        /// <summary>Moves towards the target by speed × frame time.</summary>
        MoveTowards = 0,

        /// <summary>Goes to lerp(alpha, target, speed × frame time).</summary>
        Lerp = 1,
    }
}
