namespace ChromaRoll.Gui;

public partial class GuiController
{
    /// <summary>How a controller opens and closes.</summary>
    public enum AnimationType
    {
        /// <summary>At once.</summary>
        None = 0,

        /// <summary>The animators' trigger and clip "open" (or "close"), at the open (or close) speed.</summary>
        Animator = 1,

        /// <summary>Frame-sampled clip 0 to open, clip 1 to close.</summary>
        GentleAnimation = 2,

        /// <summary>Alpha from 0 to 1 (or 1 to 0) at the cross-fade speed.</summary>
        CrossFade = 3,

        /// <summary>A staggered scale pop to open; the cross-fade to close.</summary>
        PopupTweener = 4,
    }
}
