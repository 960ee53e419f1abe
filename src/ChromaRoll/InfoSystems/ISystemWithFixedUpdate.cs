namespace ChromaRoll.InfoSystems;

/// <summary>A marker: the update provider calls the info system every fixed physics step.</summary>
public interface ISystemWithFixedUpdate
{
}
