namespace ChromaRoll.Managers.Collection;

/// <summary>How a skin dresses the ball: the marks over its colour and its trail. Named by the skin's preview.</summary>
public sealed record SkinLook(string Preview, SkinPattern Pattern, SkinTrail Trail = SkinTrail.Plain);
