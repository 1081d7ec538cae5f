using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Physics;
using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;
using Gobble.Models;

namespace Gobble;

/// <summary>
/// Builds a stage's Bbobbi: a body on the Bbobbi kind's colliders, its surprise burst, and the
/// <see cref="Obstacle_Bbobbi"/> that takes its character model from the pool on its first frame.
/// </summary>
public static class BbobbiFactory
{
    /// <summary>Heavy enough and damped enough that the flight's push gives a run the hole can catch at level 1.</summary>
    public const float Mass = 2f;
    public const float LinearDamping = 9f;

    public static Obstacle_Bbobbi Build(CharacterPlacement c, Transform parent)
    {
        const Config.OBSTACLE_TYPE type = Config.OBSTACLE_TYPE.BBobbi_5;
        var def = ModelLibrary.GetDefinition(type);
        var obj = new SceneObject(type.ToString(), parent);
        // Built switched off, so that it wakes with its settings in place.
        obj.SetActive(false);
        obj.transform.localPosition = new Vector3(c.position.X, 0f, c.position.Y);
        obj.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, c.yaw * MathF.PI / 180f);
        var body = obj.AddComponent<RigidBody>();
        body.mass = Mass;
        body.linearDamping = LinearDamping;
        body.angularDamping = 1f;
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;
        for (var i = 0; i < def.colliders.Count; i++)
        {
            var shape = def.colliders[i];
            var co = new SceneObject($"Collider_{i}", obj.transform);
            co.transform.localPosition = shape.center;
            co.transform.localEulerAngles = shape.rotation;
            ObstacleFactory.AddCollider(co, shape);
        }
        BuildSurprised(obj.transform);
        var bbobbi = obj.AddComponent<Obstacle_Bbobbi>();
        bbobbi.obstacleType = ObstacleKinds.TypeAsset(type);
        bbobbi.levelData = ObstacleKinds.LevelAsset(def.level);
        bbobbi.id = c.id;
        bbobbi.runMode = c.runMode;
        bbobbi.dangerRadius = c.dangerRadius;
        bbobbi.startAnimationTrigger = c.startAnimationTrigger;
        obj.SetActive(true);
        return bbobbi;
    }

    /// <summary>"EF_Surprised": a pop of yellow-to-orange sparks above the head.</summary>
    static void BuildSurprised(Transform parent)
    {
        var o = new SceneObject("EF_Surprised", parent);
        o.transform.localPosition = new Vector3(0f, 0.7f, 0f);
        var ps = o.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = 0.5f;
        ps.maxParticles = 32;
        ps.bursts = new[] { new ParticleBurst(0f, 26) };
        ps.shape = ParticleShape.Sphere;
        ps.shapeRadius = 0.06f;
        ps.startLifetime = new MinMax(0.35f, 0.6f);
        ps.startSpeed = new MinMax(1.6f, 2.8f);
        ps.startSize = new MinMax(0.09f, 0.17f);
        ps.startColor = Color.FromHex("#FFF176");
        ps.startColor2 = Color.FromHex("#FF9800");
        ps.drag = 3f;
        ps.sizeOverLifetime = Curve.Linear(1f, 0.2f);
        ps.colorOverLifetime = new Gradient((0f, Color.white), (0.6f, Color.white), (1f, Color.white.WithAlpha(0f)));
        ps.blend = BlendMode.Additive;
    }
}
