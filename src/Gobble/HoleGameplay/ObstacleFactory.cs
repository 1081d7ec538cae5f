using System.Numerics;
using Gobble.Engine.Physics;
using Gobble.Engine.Scenes;

namespace Gobble;

/// <summary>Builds the object of a kind: a standing body with its <see cref="Obstacle"/>, and the collider on a child.</summary>
public static class ObstacleFactory
{
    public static Obstacle Build(KindInfo kind, Transform parent)
    {
        var obj = new SceneObject(kind.type.ToString(), parent) { layer = GameLayers.Obstacle };
        var body = obj.AddComponent<RigidBody>();
        body.isKinematic = true;
        body.useGravity = false;
        var model = new SceneObject("Model", obj.transform) { layer = GameLayers.Obstacle };
        AddCollider(model, kind);
        // Last, so that on an active parent its creation walk already finds the collider.
        var obstacle = obj.AddComponent<Obstacle>();
        obstacle.obstacleType = ObstacleKinds.TypeAsset(kind.type);
        obstacle.levelData = ObstacleKinds.LevelAsset(kind.level);
        return obstacle;
    }

    static void AddCollider(SceneObject model, KindInfo kind)
    {
        var d = kind.dimensions;
        switch (kind.shape)
        {
            case KindShape.Sphere:
                var sphere = model.AddComponent<SphereCollider>();
                sphere.radius = d.X;
                sphere.center = new Vector3(0f, d.X, 0f);
                break;
            case KindShape.Cylinder:
                var cylinder = model.AddComponent<CylinderCollider>();
                cylinder.radius = d.X;
                cylinder.height = d.Y;
                cylinder.center = new Vector3(0f, d.Y * 0.5f, 0f);
                break;
            default:
                var box = model.AddComponent<BoxCollider>();
                box.size = d;
                box.center = new Vector3(0f, d.Y * 0.5f, 0f);
                break;
        }
    }
}
