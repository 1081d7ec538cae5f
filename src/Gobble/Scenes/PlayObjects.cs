/*
 * Assembles the objects that a round is played with and hands them to the Game component.
 * GameScene calls Build once the stage container exists; it then reads game.hole for its two
 * cameras and game.ui for the settings link, so Build has to finish first. Each helper creates its
 * scene objects, adds the components and fills their fields by hand. The joystick is built from
 * here too, but through a callback, because ScreenBuilders decides where it goes in the canvas.
 */
using Gobble.Engine.Geometry2D;
using Gobble.Engine.Rendering;
using Gobble.Models;
using Gobble.Engine.Physics;
using Gobble.Engine;
using Gobble.Engine.Scenes;
using Gobble.Engine.UI;
using System.Numerics;

namespace Gobble;

/// <summary>The play's objects in the game scene: the hole, the ground collider and the game UI, wired to the game controller.</summary>
public static class PlayObjects
{
    public static void Build(Game game)
    {
        // Comes before the builders below, which put their objects on the Ground and Hole layers.
        GameLayers.Apply();
        game.colliderController = BuildColliderController();
        game.hole = BuildHole();
        game.ui = BuildGameUI();
    }

    static ColliderController BuildColliderController()
    {
        var obj = new SceneObject("ColliderController");
        var controller = obj.AddComponent<ColliderController>();
        controller.hole2DCollider = new SceneObject("Hole2D", obj.transform).AddComponent<PolygonCollider2D>();
        controller.ground2DCollider = new SceneObject("Ground2D", obj.transform).AddComponent<PolygonCollider2D>();
        // The collider and the view of the generated ground share this object, so they have the
        // same transform and the same layer.
        var generated = new SceneObject("GeneratedGround", obj.transform) { layer = GameLayers.Ground };
        controller.generatedMeshColider = generated.AddComponent<HoledGroundCollider>();
        controller.groundView = generated.AddComponent<HoledGroundView>();
        return controller;
    }

    static Hole BuildHole()
    {
        var obj = new SceneObject("Hole") { tag = "Player", layer = GameLayers.Hole };
        var body = obj.AddComponent<RigidBody>();
        // A kinematic body is moved by code and not by forces, and the two trigger colliders
        // report overlaps without pushing anything away.
        body.isKinematic = true;
        body.useGravity = false;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        var (visual, mask) = HoleLook.Build(obj.transform);
        var hole = obj.AddComponent<Hole>();
        hole.body = visual;
        hole.mask = mask;
        hole.levelUpParticle = BuildLevelUpParticle(visual);
        hole.capsuleCollider = capsule;
        hole.sphereCollider = sphere;
        // Hangs from the hole object and not from the visual, so scaling the visual does not scale
        // it.
        hole.characters = new SceneObject("HoleFollowCharacters", obj.transform).AddComponent<HoleFollowCharacters>();
        return hole;
    }

    /// <summary>Sparkles that rise from the rim when the hole grows; under the body, so the ring grows with it.</summary>
    static ParticleSystem BuildLevelUpParticle(Transform body)
    {
        var ps = new SceneObject("LevelUp", body).AddComponent<ParticleSystem>();
        // With no start on awake and no loop, the sparkles run once for each time that other code
        // plays them.
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = 0.8f;
        // One burst emits 40, so a second burst while the first is still alive has room for only
        // 20 more.
        ps.maxParticles = 60;
        ps.bursts = new[] { new ParticleBurst(0f, 40) };
        ps.shape = ParticleShape.Circle;
        ps.shapeRadius = HoleLook.radius;
        ps.startLifetime = new MinMax(0.6f, 1.0f);
        ps.startSpeed = new MinMax(0.3f, 0.8f);
        ps.startSize = new MinMax(0.05f, 0.11f);
        ps.startColor = Color.FromHex("#FFE066");
        ps.startColor2 = Color.FromHex("#FFFFFF");
        // Negative gravity lifts the sparkles while the drag slows them.
        ps.gravityModifier = -0.8f;
        ps.drag = 1.2f;
        ps.sizeOverLifetime = Curve.Linear(1f, 0.3f);
        // Opaque for the first 60% of a particle's life, then fading out: one that lives 1 second
        // starts to fade at 0.6 seconds.
        ps.colorOverLifetime = new Gradient((0f, Color.white), (0.6f, Color.white), (1f, Color.white.WithAlpha(0f)));
        ps.blend = BlendMode.Additive;
        return ps;
    }

    static readonly Color BaseColor = new(1f, 1f, 1f, 0.35f);
    static readonly Color LeverColor = new(1f, 1f, 1f, 0.9f);
    static readonly Color RimColor = new(0.1f, 0.12f, 0.2f, 0.45f);
    static readonly Color KnobRimColor = new(0.1f, 0.12f, 0.2f, 0.6f);
    const float RimWidth = 5f;

    /// <summary>
    /// Makes a square look round by a corner radius of half its side, so the caller must size it to
    /// twice the radius. It takes no raycasts, which leaves the finger to the panel behind.
    /// </summary>
    static Image Disc(SceneObject obj, Color color, float radius)
    {
        var image = obj.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>The game UI (HUD and screens) around this joystick.</summary>
    static GameUI BuildGameUI() => ScreenBuilders.BuildGameUI(null, BuildJoystick);

    /// <summary>A panel over the whole screen that takes the finger anywhere; the base and lever appear under it.</summary>
    internal static Joystick BuildJoystick(Transform parent)
    {
        var panel = UIObject("Joystick", parent);
        panel.SetActive(false);
        panel.GetComponent<RectTransform>()!.Stretch();
        // Fully transparent, so nothing is seen, but the image gives the panel an area that
        // raycasts can hit.
        panel.AddComponent<Image>().color = new Color(0, 0, 0, 0);

        // Each part is a dark disc with the light one inside: the dark edge shows on white ground, the light on dark.
        var bg = UIObject("Base", panel.transform);
        var bgRT = bg.GetComponent<RectTransform>()!;
        // Both anchors sit on the panel's lower-left corner, so the base's position is measured
        // from there.
        bgRT.anchorMin = bgRT.anchorMax = Vector2.Zero;
        bgRT.sizeDelta = new Vector2(220 + 2 * RimWidth, 220 + 2 * RimWidth);
        Disc(bg, RimColor, 110 + RimWidth);
        Disc(UIObject("Fill", bg.transform), BaseColor, 110).rectTransform.sizeDelta = new Vector2(220, 220);

        // A child of the base, so it moves along with it and its own position is an offset from
        // the base's centre.
        var lever = UIObject("Lever", bg.transform);
        var leverRT = lever.GetComponent<RectTransform>()!;
        leverRT.sizeDelta = new Vector2(96 + 2 * RimWidth, 96 + 2 * RimWidth);
        Disc(lever, KnobRimColor, 48 + RimWidth);
        Disc(UIObject("Knob", lever.transform), LeverColor, 48).rectTransform.sizeDelta = new Vector2(96, 96);

        var joystick = panel.AddComponent<Joystick>();
        joystick.bgRT = bgRT;
        joystick.leverRT = leverRT;
        // Pushed out by 60, the knob of radius 48 reaches 108, still inside the base's light disc
        // of radius 110.
        joystick.leverRange = 60f;
        return joystick;
    }

    /// <summary>
    /// The RectTransform is added at once because callers fetch it right after and assert that it
    /// is there.
    /// </summary>
    static SceneObject UIObject(string name, Transform parent)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>();
        return o;
    }
}
