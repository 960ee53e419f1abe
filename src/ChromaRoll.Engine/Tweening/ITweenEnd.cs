namespace ChromaRoll.Engine.Tweening;

/// <summary>A driver whose end value can change, so a tween can be restarted towards a new one.</summary>
internal interface ITweenEnd<T>
{
    T End { get; set; }
}
