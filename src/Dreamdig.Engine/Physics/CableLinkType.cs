namespace Dreamdig.Engine.Physics;

/// <summary>How a cable meets one of the bodies it runs through.</summary>
public enum CableLinkType
{
    /// <summary>Tied to the body at the link's anchors: where the cable arrives (in) and where it leaves (out).</summary>
    ATTACHMENT,

    /// <summary>Runs over the body as over a pulley or a drum: turning the body pays cable from one side to the other.</summary>
    ROLLING,

    /// <summary>Slides through a hole in the body. Not simulated yet: held like an attachment.</summary>
    PINHOLE,

    /// <summary>Rolls or slides as the cable wants. Not simulated yet: held like an attachment.</summary>
    HYBRID,
}
