using System.Numerics;
using Gobble.Engine.Scenes;

namespace Gobble;

/// <summary>One authored level: its goals, time limit, the hole's start, and the ground it is played on.</summary>
public sealed class Stage : Component
{
    public SceneObject? itemContainer;
    public Config.OBSTACLE_TYPE[] types = Array.Empty<Config.OBSTACLE_TYPE>();
    public ushort[] counts = Array.Empty<ushort>();
    public uint sec;
    public ushort startLevel = 1;
    public Component? groundCollider;
    public Vector3 holdPosition;
    public Vector3 startCameraPosition;
    public Vector3 startCameraAngle;

    protected override void Awake() => itemContainer?.SetActive(true);

    /// <summary>The stage has no entry animation of its own: items on, then straight on to the play.</summary>
    public void PlayEnterAnimation(Action? callback)
    {
        itemContainer?.SetActive(true);
        callback?.Invoke();
    }

    protected override void OnCloned(Component source)
    {
        types = (Config.OBSTACLE_TYPE[])types.Clone();
        counts = (ushort[])counts.Clone();
    }
}
