namespace Tolva.Engine;

/// <summary>A soft round contact shadow on the ground under the object: a dark blob on the plane at
/// <see cref="GroundHeight"/> of the parent's space, straight below the object's centre, fading as the
/// object rises. Cheap (one quad each), drawn before the objects that stand on it.</summary>
public sealed class BlobShadow : Component
{
    /// <summary>Height of the ground plane in the parent's space (the plane is the parent's x-z plane).</summary>
    public float GroundHeight;
    /// <summary>Diameter of the blob in the object's own units (a unit sphere is 1 across).</summary>
    public float Size = 1.6f;
    /// <summary>Darkness at the blob's middle while the object rests on the ground, 0 to 1.</summary>
    public float Opacity = 0.55f;
    /// <summary>Height above resting, in the object's diameters, at which the shadow has faded out.</summary>
    public float FadeHeight = 3f;
}
