using System.Numerics;
using Gobble.Engine.Logging;
using Gobble.Engine.Loop;
using Gobble.Engine.Physics;
using Gobble.Engine.Reactive;
using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;
using Gobble.Engine.Tweening;
using Gobble.Models;
using Gobble.Shared;
using R3;

namespace Gobble;

/// <summary>
/// A Bbobbi on a stage: it dances until the hole comes near, hops in surprise and runs from it; touched by the
/// hole's trigger it is pulled in along a shrinking spiral, drops through the opening, and once deep enough it
/// counts as swallowed and joins the hole's followers. Its model comes from the character pool of its id.
/// </summary>
public sealed class Obstacle_Bbobbi : Obstacle, IHoleCharacter, ICollisionHandler, IFixedUpdate
{
    const float FleeForce = 20f;
    const float JumpHeight = 1f;
    const float JumpSeconds = 0.3f;
    const float SpiralShrinkPerSecond = 5f;
    const float SpiralTurnsPerSecond = 3f;
    const float SpiralEndsBelow = 0.1f;

    public ushort id { get; set; }
    public float dangerRadius = 1.5f;
    public ParticleSystem? surprised;
    public Animator? animator;
    public string startAnimationTrigger = "";
    internal IDisposable? updateDisposal;
    public bool runMode;

    int step;
    Vector3 direction;
    float rad;
    float distance;
    bool idle;
    bool pulledIn;
    Action onJumped = null!;

    /// <summary>0 watching, 1 startled, 2 fleeing, 3 fallen.</summary>
    internal int fleeStep => step;

    internal bool isIdle => idle;

    internal float spiralTurns => rad / (2f * MathF.PI);

    protected override void Awake()
    {
        onJumped = OnJumpComplete;
        base.Awake();
    }

    /// <summary>Stands on the ground under gravity from the start; mass and damping stay as the stage built them.</summary>
    protected override void SetRigidbody()
    {
        rigid.isKinematic = false;
        rigid.useGravity = true;
    }

    public override void GravityOn()
    {
        // The hole has two trigger volumes: entering the second mid-spiral must not drop the character out of its path.
        if (pulledIn) return;
        rigid.isKinematic = false;
        rigid.useGravity = true;
    }

    /// <summary>Counted only by the fall check, never by leaving the hole's trigger.</summary>
    public override void OnTriggerExit(Collider other)
    {
    }

    protected override void Start()
    {
        surprised ??= DirectChild("EF_Surprised")?.sceneObject.GetComponent<ParticleSystem>();
        if (animator == null) TakeModel();
        if (string.IsNullOrEmpty(startAnimationTrigger)) startAnimationTrigger = "Dance_01";
        animator?.SetTrigger(startAnimationTrigger);
        idle = true;
        StartDetectHole();
    }

    void TakeModel()
    {
        if (id == 0) id = (ushort)Random.Shared.Next(1, Config.totalBBobbiType + 1);
        var resources = Root.Instance!.resources;
        var model = resources.GetBBobbi(id);
        if (model == null)
        {
            Log.Warning($"no character model has the id {id}; '{sceneObject.name}' stands invisible");
            return;
        }
        model.GetComponent<CharacterModel>()?.DressForStage(resources.outlineMaterial);
        model.transform.SetParent(transform, false);
        model.transform.localPosition = Vector3.Zero;
        model.transform.localRotation = Quaternion.Identity;
        model.transform.localScale = new Vector3(CharacterLibrary.StageScale);
        model.SetActive(true);
        model.layer = GameLayers.Obstacle;
        animator = model.GetComponentInChildren<Animator>();
    }

    Transform? DirectChild(string name)
    {
        for (var i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i).sceneObject.name == name) return transform.GetChild(i);
        return null;
    }

    public void StartDetectHole()
    {
        if (!runMode) return;
        step = 0;
        updateDisposal ??= Observable.EveryUpdate(Frames.Update).Subscribe(this, static (_, b) => b.DetectHole(Time.frameCount));
    }

    public void DetectHole(long frame)
    {
        switch (step)
        {
            case 0:
                var hole = Root.Game.Hole;
                if (!hole.sceneObject.activeInHierarchy) return;
                direction = transform.position - hole.transform.position;
                if (direction.Length() > dangerRadius)
                {
                    PlayIdle();
                    return;
                }
                step = 1;
                surprised?.Play();
                SoundManager.Instance?.PlayEffect("JUMP");
                transform.DOJump(transform.position, JumpHeight, 1, JumpSeconds).SetEase(Ease.OutBounce).OnComplete(onJumped);
                break;
            case 2:
                transform.rotation = direction == Vector3.Zero ? Quaternion.Identity : EulerMath.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
                var here = transform.position;
                var from = Root.Game.Hole.transform.position;
                direction = new Vector3(here.X - from.X, 0f, here.Z - from.Z);
                if (direction != Vector3.Zero) rigid.AddForce(Vector3.Normalize(direction) * FleeForce);
                if (here.Y < SwallowedBelow) step = 3;
                break;
        }
    }

    void OnJumpComplete()
    {
        if (!IsAlive) return;
        // The hop was drawn by hand; what gravity gathered in the air is not carried into the run.
        if (!rigid.isKinematic) rigid.velocity = Vector3.Zero;
        step = 2;
        PlayRun();
    }

    public void PlayIdle()
    {
        if (idle) return;
        idle = true;
        switch (Random.Shared.Next(0, 3))
        {
            case 1: animator?.SetTrigger("Dance_01"); break;
            case 2: animator?.SetTrigger("Dance_02"); break;
            default: animator?.SetTrigger("Idle"); break;
        }
    }

    public void PlayRun()
    {
        if (!idle) return;
        idle = false;
        animator?.SetTrigger("Run_2");
    }

    /// <summary>
    /// Before each physics step: a character stands on a ball, and a ball rolls when pushed (by a neighbour being
    /// pulled in, or the push of its own flight); it keeps only its turn about the vertical, so it never lies down.
    /// </summary>
    public void FixedUpdate()
    {
        if (rigid.isKinematic) return;
        var q = transform.rotation;
        if (MathF.Abs(q.X) < 1e-4f && MathF.Abs(q.Z) < 1e-4f && rigid.angularVelocity == Vector3.Zero) return;
        rigid.angularVelocity = Vector3.Zero;
        // The turn about y alone: the quaternion's y and w parts.
        var upright = new Quaternion(0f, q.Y, 0f, q.W);
        transform.rotation = upright.LengthSquared() < 1e-8f ? Quaternion.Identity : Quaternion.Normalize(upright);
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.sceneObject.layer == GameLayers.Blocker && !rigid.isKinematic) rigid.velocity = Vector3.Zero;
    }

    public void GoToHole()
    {
        // Entering the hole's second trigger volume would start the spiral over and pop a falling character back up.
        if (pulledIn) return;
        pulledIn = true;
        updateDisposal?.Dispose();
        updateDisposal = null;
        if (!rigid.isKinematic) rigid.velocity = Vector3.Zero;
        // Held on its path: the physics would push it off the spiral.
        rigid.isKinematic = true;
        LeaveTheGround();
        rad = 0f;
        updateDisposal = Observable.EveryUpdate(Frames.Update).Subscribe(this, static (_, b) => b.UpdateGoToInHole(Time.frameCount));
    }

    [ThreadStatic] static List<Collider>? _colliders;   // scratch, per thread (engine contexts on other threads)
    static List<Collider> Colliders => _colliders ??= new();

    /// <summary>
    /// Pulled in, it meets nothing but the hole's trigger: sweeping round the hole it would bowl its neighbours
    /// over, and dropping from the centre of a hole that drives on, the opening's rim would catch it and drag it along.
    /// </summary>
    void LeaveTheGround()
    {
        Colliders.Clear();
        sceneObject.GetComponentsInChildren(Colliders);
        foreach (var c in Colliders)
        {
            c.sceneObject.layer = GameLayers.PulledIn;
            c.includeLayers = 1u << GameLayers.Hole;
        }
        Colliders.Clear();
    }

    public void UpdateGoToInHole(long frame)
    {
        distance = transform.localPosition.Length();
        distance -= distance * Time.deltaTime * SpiralShrinkPerSecond;
        if (distance < SpiralEndsBelow)
        {
            updateDisposal?.Dispose();
            updateDisposal = Observable.EveryUpdate(Frames.Update).Subscribe(this, static (_, b) => b.CheckFall(Time.frameCount));
            rigid.isKinematic = false;
            rigid.useGravity = true;
            return;
        }
        rad += Time.deltaTime * MathF.PI * 2f * SpiralTurnsPerSecond;
        transform.localPosition = new Vector3(MathF.Sin(rad) * distance, 0f, MathF.Cos(rad) * distance);
    }

    public void CheckFall(long frame)
    {
        if (transform.position.Y > -topY) return;
        var game = Root.Game;
        game.AddExp(type, transform.position, GetLevel());
        game.SetGoalObject(this);
        if (animator != null) Root.Instance!.resources.SetBBobbi(id, animator.sceneObject);
        animator = null;
        SceneObject.Destroy(sceneObject);
        updateDisposal?.Dispose();
        updateDisposal = null;
    }

    protected override void OnDestroy()
    {
        updateDisposal?.Dispose();
        updateDisposal = null;
    }
}
