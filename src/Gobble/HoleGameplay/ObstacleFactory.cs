using System.Numerics;
using Gobble.Engine.Physics;
using Gobble.Engine.Scenes;
using Gobble.Models;

namespace Gobble;

/// <summary>
/// Builds the object of a kind from its model: the drawn model, a real collider on each collider child the model
/// describes, a standing body, and the <see cref="Obstacle"/> that makes it swallowable.
/// </summary>
public static class ObstacleFactory
{
    public static Obstacle Build(Config.OBSTACLE_TYPE type, Transform parent)
    {
        var kind = ObstacleKinds.Get(type);
        var obj = ModelLibrary.CreateObject(type, parent);
        obj.name = type.ToString();
        // Built switched off, so that the obstacle wakes with its kind and level already set.
        obj.SetActive(false);
        var body = obj.AddComponent<RigidBody>();
        body.isKinematic = true;
        body.useGravity = false;
        var shapes = new List<ModelCollider>();
        obj.GetComponentsInChildren(shapes, includeInactive: true);
        foreach (var shape in shapes) AddCollider(shape.sceneObject, shape.shape);
        var obstacle = obj.AddComponent<Obstacle>();
        obstacle.obstacleType = ObstacleKinds.TypeAsset(type);
        obstacle.levelData = ObstacleKinds.LevelAsset(kind.level);
        obj.SetActive(true);
        return obstacle;
    }

    /// <summary>The physics collider of a model's collider, on the child already placed at its centre and turn.</summary>
    internal static void AddCollider(SceneObject at, ColliderShape c)
    {
        switch (c.kind)
        {
            case ColliderKind.Box:
                at.AddComponent<BoxCollider>().size = c.size;
                break;
            case ColliderKind.Sphere:
                at.AddComponent<SphereCollider>().radius = c.radius;
                break;
            case ColliderKind.Capsule:
                var capsule = at.AddComponent<CapsuleCollider>();
                capsule.direction = c.direction;
                capsule.radius = c.radius;
                capsule.height = MathF.Max(c.height, 2f * c.radius);
                break;
            default:
                var cylinder = at.AddComponent<CylinderCollider>();
                cylinder.radius = c.radius;
                cylinder.height = c.height;
                if (c.direction != 1)
                    at.transform.localRotation *= Quaternion.CreateFromAxisAngle(c.direction == 0 ? Vector3.UnitZ : Vector3.UnitX, MathF.PI / 2f);
                break;
        }
    }
}
