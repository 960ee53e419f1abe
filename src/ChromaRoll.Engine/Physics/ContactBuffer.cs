using System.Runtime.CompilerServices;

namespace ChromaRoll.Engine.Physics;

/// <summary>Up to four contact points stored inline, so a <see cref="Collision"/> needs no heap.</summary>
[InlineArray(Collision.MaxContacts)]
internal struct ContactBuffer
{
    private ContactPoint _element;
}
