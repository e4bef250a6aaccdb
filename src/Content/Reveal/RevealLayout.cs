namespace Content.Reveal;

/// <summary>
/// Where things stand in the picture-reveal scene. Everything is seen along world +x: screen right is world -z and
/// screen up is world +y. The field is a wall of grass near x 178 inside the steering box (y 1.3..7.8, z 3.5..8.4).
/// </summary>
public static class RevealLayout
{
    /// <summary>World x of the cutting plane: the blade's own x.</summary>
    public const float CutX = 178.1f;
    /// <summary>World x of the steering point, just in front of the grass.</summary>
    public const float PointX = 177.8f;
    /// <summary>World x of the point the blade faces, behind the field, so its cut is parallel to the wall.</summary>
    public const float AimX = 181f;

    /// <summary>How far the blade's trigger reaches beyond the steering point in y and z.</summary>
    public const float Reach = 0.35f;
    /// <summary>Edge of the blade's trigger in the wall's plane.</summary>
    public const float BladeSize = 2f * Reach;
    /// <summary>Thickness of the blade's trigger across the wall.</summary>
    public const float BladeThickness = 0.04f;

    /// <summary>
    /// The region the field is fitted into: what the blade reaches from inside the steering box, less a strip at
    /// the bottom where the steering point waits before the first touch without touching any grass.
    /// </summary>
    public const float FieldMinY = CutFellowManager.MinY + Reach + 0.2f;
    public const float FieldMaxY = CutFellowManager.MaxY + Reach - 0.05f;
    public const float FieldMinZ = CutFellowManager.MinZ - Reach + 0.05f;
    public const float FieldMaxZ = CutFellowManager.MaxZ + Reach - 0.05f;
    public static float FieldCentreY => (FieldMinY + FieldMaxY) * 0.5f;
    public static float FieldCentreZ => (FieldMinZ + FieldMaxZ) * 0.5f;

    /// <summary>Where the steering point (and the blade) wait for the first touch: bottom centre of the box.</summary>
    public static Vector3 PointStart => new(PointX, CutFellowManager.MinY, FieldCentreZ);

    /// <summary>Edge of a grass block across the wall (y and z; the layout matches it to the spacing) and its depth out of the wall (x).</summary>
    public const float BlockEdge = 0.1f;
    public const float BlockDepth = 0.4f;

    /// <summary>The presenter's place at the start: in front of the wall, on the screen-left side.</summary>
    public static Vector3 PresenterStart => new(176.9f, 0f, FieldCentreZ + 3f);
    /// <summary>The machine's pivot on the presenter, at the hands.</summary>
    public static readonly Vector3 PivotOnPresenter = new(0.16f, 1.02f, 0.3f);
    /// <summary>Distance from the machine model's origin to its head: the presenter slides the model by d - 2.2, so the head reaches the point.</summary>
    public const float ModelReach = 2.2f;

    /// <summary>The photo frame: below the ground at first, it rises to y 5.64 behind the field at the win.</summary>
    /// <summary>Where the photo frame waits, hidden: low in the air behind the field, grown from nothing as it rises.</summary>
    public static Vector3 FrameStart => new(182.2f, 2.6f, 5.97f);
    /// <summary>The frame's height once risen at the win (the blade's win animation moves it there).</summary>
    public const float FrameRaisedY = 5.64f;
    public static readonly Vector2 FrameInner = new(3.6f, 3.8f);

    /// <summary>The camera's follow target at rest, and the rig's distance to it.</summary>
    public static Vector3 CameraTarget => new(178f, 4.6f, 6.5f);
    public static readonly Vector3 CameraFollowOffset = new(-12.5f, 0.8f, 0f);
    public const float CameraPitch = 2f;
    public const float CameraFieldOfView = 60f;

    /// <summary>The opening tour: a close pass over the picture from its upper left to its lower right.</summary>
    public static Vector3 TourStart => new(175.5f, 6.4f, 7.4f);
    public static Vector3 TourEnd => new(175.5f, 3.4f, 4.5f);
}
