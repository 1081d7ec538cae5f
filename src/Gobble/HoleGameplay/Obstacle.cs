using Gobble.Engine.Physics;
using Gobble.Engine.Scenes;
using Gobble.Shared;

namespace Gobble;

/// <summary>
/// A swallowable object. It stands still until the hole's trigger reaches it, then falls onto the holed ground and
/// through the opening if it fits (the physics alone decide that). Leaving the hole's trigger below the ground it
/// counts as swallowed: experience, goals, a sound, gone.
/// </summary>
public class Obstacle : Component, ITriggerHandler
{
    /// <summary>Depth below which a falling object has surely passed the opening.</summary>
    public const float SwallowedBelow = -0.1f;

    protected internal ObstacleTypeScriptableObject? obstacleType;
    protected internal ItemLevelScriptableObject? levelData;
    public float topY = 1f;
    protected bool used;
    protected RigidBody rigid = null!;

    [ThreadStatic] static List<Collider>? _collidersOnObject;   // scratch, per thread (engine contexts on other threads)
    static List<Collider> CollidersOnObject => _collidersOnObject ??= new();

    public Config.OBSTACLE_TYPE type => obstacleType?.obstacleType ?? Config.OBSTACLE_TYPE.None_0;

    public ushort GetLevel() => levelData?.level ?? 1;

    protected override void Awake()
    {
        // The body comes first: waking it binds the colliders below, which the walk then configures.
        rigid = GetComponent<RigidBody>() ?? sceneObject.AddComponent<RigidBody>();
        SetLayerAndCollider(transform);
        SetRigidbody();
    }

    /// <summary>Puts the hierarchy on the obstacle layer; colliders below the root also ignore the holed ground.</summary>
    protected void SetLayerAndCollider(Transform t)
    {
        t.sceneObject.layer = GameLayers.Obstacle;
        for (var i = t.childCount - 1; i >= 0; i--)
        {
            var c = t.GetChild(i);
            SetLayerAndCollider(c);
            CollidersOnObject.Clear();
            c.sceneObject.GetComponents(CollidersOnObject);
            if (CollidersOnObject.Count == 0) continue;
            c.sceneObject.layer = GameLayers.Obstacle;
            var holed = Root.Instance?.game?.ColliderController.generatedMeshColider;
            foreach (var collider in CollidersOnObject)
            {
                collider.includeLayers = GameLayers.ObstacleContacts;
                var height = collider.bounds.Size.Y;
                if (topY < height) topY = height + 1f;
                // Outside a play (a model gallery) there is no holed ground to keep away from.
                if (holed != null) Engine.Physics.Physics.IgnoreCollision(collider, holed, true);
            }
        }
        CollidersOnObject.Clear();
    }

    /// <summary>Stands still where the stage put it until <see cref="GravityOn"/>.</summary>
    protected virtual void SetRigidbody()
    {
        rigid.mass = GetLevel();
        rigid.linearDamping = 1f;
        rigid.angularDamping = 1f;
        rigid.isKinematic = true;
        rigid.useGravity = false;
        rigid.collisionDetectionMode = CollisionDetectionMode.Continuous;
    }

    public virtual void GravityOn()
    {
        rigid.isKinematic = false;
        rigid.useGravity = true;
    }

    public void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>One of this object's colliders left a trigger volume.</summary>
    public virtual void OnTriggerExit(Collider other)
    {
        if (used) return;
        if (!other.sceneObject.CompareTag("Player")) return;
        if (transform.position.Y >= SwallowedBelow) return;
        used = true;
        var game = Root.Game;
        game.AddExp(type, transform.position, GetLevel());
        game.SetGoalObject(this);
        // A little pitch spread keeps a run of pops from sounding mechanical.
        SoundManager.Instance?.PlayEffect("FALL", 0.92f + 0.16f * Random.Shared.NextSingle());
        SceneObject.Destroy(sceneObject);
    }
}
