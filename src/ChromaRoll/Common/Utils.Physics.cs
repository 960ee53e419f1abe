using ChromaRoll.Engine;

namespace ChromaRoll.Common;

public static partial class Utils
{
    /// <summary>The mask of the 32 physics layers that collide with <paramref name="currentLayer"/> in the running engine.</summary>
    public static int GetPhysicsLayerMask(int currentLayer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(currentLayer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(currentLayer, 31);
        var matrix = EngineRuntime.Current.Physics.CollisionMatrix;
        int mask = 0;
        for (int layer = 0; layer < 32; layer++)
        {
            if (matrix.CanCollide(currentLayer, layer))
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }
}
