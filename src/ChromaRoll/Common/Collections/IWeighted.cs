namespace ChromaRoll.Common.Collections;

/// <summary>Something drawn by weight: its chance is its weight over the sum of all weights.</summary>
public interface IWeighted
{
    int Weight { get; }
}
