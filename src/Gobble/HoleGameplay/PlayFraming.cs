using System.Numerics;
using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;

namespace Gobble;

/// <summary>
/// Frames the play so that the screen shows the stage: near the front edge the camera aims a little ahead of the
/// hole, so the bottom of the view still meets the ground instead of the sky beyond it. The hole itself stays on
/// screen first: it never sinks below <see cref="LowestHoleViewport"/> of the height.
/// </summary>
public sealed class PlayFraming : Component
{
    /// <summary>The lowest the hole may sit on screen, as a share of the height from the bottom (the joystick's zone is below).</summary>
    public const float LowestHoleViewport = 0.32f;

    FollowCamera follow = null!;
    Camera view = null!;

    protected override void Awake()
    {
        follow = GetComponent<FollowCamera>()!;
        view = GetComponent<Camera>()!;
        follow.focus = Focus;
    }

    Vector3 Focus(Vector3 target) => target + new Vector3(0f, 0f, Ahead(target));

    float Ahead(Vector3 target)
    {
        var ground = Root.Instance?.game?.colliderController;
        return ground == null ? 0f : AheadOf(ground.Outline, target, follow.followOffset, view.fieldOfView);
    }

    /// <summary>
    /// How far the framing lowers the opening's near rim on screen now, as a share of the height (0 when the camera
    /// centres the hole): what the HUD's level label must sink by to keep hanging under the opening.
    /// </summary>
    public float NearRimDrop(float radius)
    {
        if (follow.target == null) return 0f;
        var ahead = Ahead(follow.target.position);
        if (ahead <= 0f) return 0f;
        float height = follow.followOffset.Y, back = -follow.followOffset.Z;
        var half = view.fieldOfView * MathF.PI / 360f;
        var pitch = MathF.Atan2(height, back);
        float Below(float distance) => MathF.Tan(MathF.Atan2(height, distance) - pitch) / (2f * MathF.Tan(half));
        return Below(back - ahead - radius) - Below(back - radius);
    }

    /// <summary>
    /// How far ahead (+z) of <paramref name="target"/> the camera at <paramref name="offset"/> with a vertical field
    /// of <paramref name="fieldOfView"/> degrees must aim so its lower edge meets the ground's front edge.
    /// </summary>
    public static float AheadOf(ReadOnlySpan<Vector2> outline, Vector3 target, Vector3 offset, float fieldOfView)
    {
        float height = offset.Y, back = -offset.Z;
        if (outline.Length < 3 || height <= 0f || back <= 0f) return 0f;
        if (FrontEdge(outline, target.X, target.Z) is not { } front) return 0f;
        var half = fieldOfView * MathF.PI / 360f;
        var pitch = MathF.Atan2(height, back);
        var lowest = pitch + half;
        // Looking down past the vertical the lower edge meets the ground behind the camera: nothing to frame.
        if (lowest >= MathF.PI / 2f) return 0f;
        var needed = front - target.Z + back - height / MathF.Tan(lowest);
        if (needed <= 0f) return 0f;
        var holeAngle = MathF.Atan(2f * (0.5f - LowestHoleViewport) * MathF.Tan(half));
        var most = back - height / MathF.Tan(pitch + holeAngle);
        return MathF.Min(needed, MathF.Max(0f, most));
    }

    /// <summary>The nearest crossing of the outline in front of (below, in z) the point (x, z) along its column.</summary>
    static float? FrontEdge(ReadOnlySpan<Vector2> outline, float x, float z)
    {
        float? best = null;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            Vector2 a = outline[j], b = outline[i];
            if ((a.X > x) == (b.X > x)) continue;
            var t = (x - a.X) / (b.X - a.X);
            var crossing = a.Y + t * (b.Y - a.Y);
            if (crossing <= z && (best == null || crossing > best)) best = crossing;
        }
        return best;
    }
}
