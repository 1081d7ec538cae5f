using Gobble.Engine;
using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;

namespace Gobble;

/// <summary>The character effects loaded at start-up: the burst on a new follower and the characters' outline.</summary>
public static class CharacterEffects
{
    public const string GetBbobbiAddress = "EF_GetBBobbi";
    public const string OutlineAddress = "Character_Outline";

    /// <summary>A small ring of warm sparkles that rises and fades where a new follower joins.</summary>
    public static SceneObject BuildGetBbobbiEffect(Transform parent)
    {
        var o = new SceneObject(GetBbobbiAddress, parent);
        var ps = o.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.duration = 0.6f;
        ps.loop = false;
        ps.maxParticles = 30;
        ps.bursts = new[] { new ParticleBurst(0f, 20) };
        ps.shape = ParticleShape.Circle;
        ps.shapeRadius = 0.1f;
        ps.startLifetime = new MinMax(0.5f, 0.85f);
        ps.startSpeed = new MinMax(0.25f, 0.6f);
        ps.startSize = new MinMax(0.04f, 0.08f);
        ps.startColor = Color.FromHex("#FFE066");
        ps.startColor2 = Color.FromHex("#FF8FB1");
        ps.gravityModifier = -0.35f;
        ps.drag = 1.2f;
        ps.sizeOverLifetime = Curve.Linear(1f, 0.2f);
        ps.colorOverLifetime = new Gradient((0f, Color.white), (0.7f, Color.white), (1f, Color.white.WithAlpha(0f)));
        ps.blend = BlendMode.Additive;
        ps.useUnscaledTime = false;
        return o;
    }

    public static Material BuildOutline() => BuiltinMaterials.Outline(Color.FromHex("#2B2140"), 0.012f, OutlineAddress);
}
