namespace ChromaRoll.InfoSystems;

/// <summary>A marker: the update provider calls the info system every frame, with the frame's duration.</summary>
public interface ISystemWithUpdate
{
}
