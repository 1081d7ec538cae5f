using Gobble.Engine.Geometry2D;
using Gobble.Engine.Physics;
using Gobble.Engine.Scenes;

namespace Gobble;

/// <summary>The play's objects in the game scene: the hole, the ground collider and the game UI, wired to the game controller.</summary>
public static class PlayObjects
{
    public static void Build(Game game)
    {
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
        var generated = new SceneObject("GeneratedGround", obj.transform) { layer = GameLayers.Ground };
        controller.generatedMeshColider = generated.AddComponent<HoledGroundCollider>();
        return controller;
    }

    static Hole BuildHole()
    {
        var obj = new SceneObject("Hole") { tag = "Player", layer = GameLayers.Hole };
        var body = obj.AddComponent<RigidBody>();
        body.isKinematic = true;
        body.useGravity = false;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        var visual = new SceneObject("Body", obj.transform);
        var mask = new SceneObject("Mask", visual.transform);
        var hole = obj.AddComponent<Hole>();
        hole.body = visual.transform;
        hole.mask = mask.transform;
        hole.capsuleCollider = capsule;
        hole.sphereCollider = sphere;
        return hole;
    }

    static GameUI BuildGameUI()
    {
        return ScreenBuilders.BuildGameUI(null, parent => new SceneObject("Joystick", parent).AddComponent<Joystick>());
    }
}
