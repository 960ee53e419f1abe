namespace ChromaRoll.InfoSystems;

/// <summary>A marker: the update provider calls the info system in the late step.</summary>
public interface ISystemWithLateUpdate
{
}
