using System.Numerics;

namespace Dreamdig.Engine.Physics;

/// <summary>
/// One body a <see cref="Cable"/> runs through, in the cable's order. Anchors are in the body's local frame.
/// A rolling link turns about its body's local z axis; <see cref="Orientation"/> says which way round the
/// cable goes, so which way a turn pays it out. Serializable so a copied template's links point into the copy.
/// </summary>
[Serializable]
public sealed class CableLink
{
    public CableLinkType Type;
    public Rigidbody? Body;
    public Vector3 InAnchor;
    public Vector3 OutAnchor;
    public bool Orientation;

    /// <summary>A rolling link's radius: how much cable one radian of turn pays out.</summary>
    public float Radius = 0.5f;

    public static CableLink Attachment(Rigidbody body, Vector3 inAnchor, Vector3 outAnchor)
        => new() { Type = CableLinkType.ATTACHMENT, Body = body, InAnchor = inAnchor, OutAnchor = outAnchor };

    public static CableLink Rolling(Rigidbody body, bool orientation, float radius = 0.5f)
        => new() { Type = CableLinkType.ROLLING, Body = body, Orientation = orientation, Radius = radius };
}
