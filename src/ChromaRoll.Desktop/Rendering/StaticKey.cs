namespace ChromaRoll.Desktop.Rendering;

/// <summary>Static renderers merge when they share a batch key and a layer (cameras pick layers).</summary>
internal readonly record struct StaticKey(BatchKey Batch, int Layer);
