using System.Numerics;
using Gobble.Engine.Loop;
using Gobble.Engine.Physics;
using Gobble.Engine.Reactive;
using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;
using Gobble.Engine.Tweening;
using Gobble.Shared;
using R3;

namespace Gobble;

/// <summary>
/// The player's hole: level and experience, the size, speed, reach and camera distance each level gives, and the
/// start of every swallow (whatever enters its trigger is switched onto the holed ground).
/// </summary>
public sealed class Hole : Component, ITriggerHandler
{
    /// <summary>Seconds the camera takes to settle at a new offset.</summary>
    const float OffsetTweenSeconds = 0.5f;

    public SceneObject? holeCamera;
    public Transform body = null!;
    public Transform mask = null!;
    public RigidBody rigi = null!;
    public IHoleFollowers? characters;
    public ParticleSystem? levelUpParticle;
    public CapsuleCollider capsuleCollider = null!;
    public SphereCollider sphereCollider = null!;
    public readonly ReactiveProperty<ushort> level = new(1);
    public readonly ReactiveProperty<ushort> exp = new(0);
    public IDisposable? fixedUpdateDisposable;
    public float startY = 3f;
    public float startZ = -3.5f;
    public float speed = 1f;
    public float startSize = 1f;

    /// <summary>How far below the ground the trigger volume's straight part reaches, so that swallowed objects leave it deep.</summary>
    public float triggerDepth = 3f;

    Vector3 followOffset;
    Func<Vector3> getOffset = null!;
    Action<Vector3> setOffset = null!;

    public float levelScale => startSize + 0.84f * (level.Value - 1f);

    /// <summary>The radius of the opening: body scale × mask scale × 0.3.</summary>
    public float radius => body.localScale.X * mask.localScale.X * 0.3f;

    public static int ExpNeeded(int level) => 10 * level * level;

    public float MoveSpeed => speed * LevelSpeedFactor;

    /// <summary>How much faster than <see cref="speed"/> the hole moves at its level: 30 % more for each level.</summary>
    float LevelSpeedFactor => 1f + 0.3f * level.Value;

    public Vector3 PlayOffset => new(0f, startY + (level.Value - 1f), startZ - (level.Value - 1f));

    public Vector3 IntroOffset => new(0f, 1.2f + (level.Value - 1f), -1.2f - (level.Value - 1f));

    /// <summary>The camera's offset from the hole now.</summary>
    public Vector3 FollowOffset => holeCamera?.GetComponent<FollowCamera>()?.followOffset ?? followOffset;

    static ColliderController Ground => Root.Game.ColliderController;

    protected override void Awake()
    {
        getOffset = () => FollowOffset;
        setOffset = SetFOV;
        rigi = GetComponent<RigidBody>()!;
    }

    public void Initialize(ushort startLevel)
    {
        sceneObject.SetActive(true);
        characters?.sceneObject.SetActive(false);
        exp.Value = 0;
        level.Value = startLevel;
        characters?.sceneObject.SetActive(true);
        characters?.Initialize();
        characters?.DrawCharacters();
        SetLevelSize();
        levelUpParticle?.Play();
        SetFOV(IntroOffset);
    }

    public void GameStart()
    {
        fixedUpdateDisposable ??= Observable.EveryUpdate(Frames.FixedStep).Subscribe(this, static (_, h) => h.CheckHoleMove());
        TweenToPlayOffset();
        SoundManager.Instance?.PlayEffect("YOUR_HOLE");
    }

    /// <summary>How far the centre keeps from the ground's edge, in radii: the opening and its rim stay on the ground.</summary>
    public const float EdgeKeep = 1.04f;

    /// <summary>Moves along <paramref name="obj"/> (a unit direction on the ground, or zero) for one physics step; the opening never leaves the ground.</summary>
    public void OnControllJoystick(Vector3 obj)
    {
        var from = rigi.position;
        var target = Ground.KeepOnGround(from, from + obj * speed * Time.fixedDeltaTime * LevelSpeedFactor, EdgeKeep * radius);
        rigi.MovePosition(target);
        // The world cuts the ground before it moves the hole: the opening stands where the hole lands.
        Ground.ChangeHolePosition(target);
    }

    void CheckHoleMove()
    {
        if (transform.hasChanged)
        {
            transform.hasChanged = false;
            Ground.ChangeHolePosition(rigi.nextPosition);
            characters?.PlayRun();
        }
        else
        {
            characters?.PlayIdle();
        }
    }

    void SetLevelSize()
    {
        var s = levelScale;
        body.localScale = new Vector3(s, s, s);
        var r = radius;
        capsuleCollider.radius = r;
        // The straight part runs from the ground down, so the volume's width at ground level is the opening's.
        capsuleCollider.height = triggerDepth + 2f * r;
        capsuleCollider.center = new Vector3(0f, -triggerDepth * 0.5f, 0f);
        sphereCollider.radius = 0.6f * r;
        sphereCollider.center = capsuleCollider.center;
        Ground.MakeHoleCollider(r);
        characters?.SetScale(s);
    }

    /// <summary>A hole grown at the edge steps inward at once, so its larger opening stays on the ground too.</summary>
    void HoldOnGround()
    {
        var here = transform.position;
        var held = Ground.KeepOnGround(here, here, EdgeKeep * radius);
        if (held == here) return;
        transform.position = held;
        // The body too, or the step would carry it back to a move asked for before the growth.
        rigi.MovePosition(held);
        Ground.ChangeHolePosition(held);
    }

    public void AddExp(ushort value)
    {
        exp.Value = unchecked((ushort)(exp.Value + value));
        var need = ExpNeeded(level.Value);
        if (exp.Value >= need)
        {
            exp.Value = unchecked((ushort)(exp.Value - need));
            LevelUp();
        }
    }

    public void LevelUp()
    {
        level.Value = unchecked((ushort)(level.Value + 1));
        DrawHoleSize();
    }

    public void AddCharacter(ushort id) => characters?.AddCharactor(id);

    void DrawHoleSize()
    {
        SetLevelSize();
        HoldOnGround();
        TweenToPlayOffset();
        levelUpParticle?.Play();
    }

    // An earlier tween still running keeps writing until it ends; the later one ends last and leaves its target.
    void TweenToPlayOffset() => Tweens.To(getOffset, setOffset, PlayOffset, OffsetTweenSeconds);

    void SetFOV(Vector3 pos)
    {
        followOffset = pos;
        var follow = holeCamera?.GetComponent<FollowCamera>();
        if (follow != null) follow.followOffset = pos;
    }

    public void OnTriggerEnter(Collider other)
    {
        var obstacle = other.GetComponentInParent<Obstacle>();
        if (obstacle != null)
        {
            obstacle.GravityOn();
            var character = other.GetComponentInParent<IHoleCharacter>();
            if (character != null && characters != null)
            {
                character.transform.SetParent(characters.transform, true);
                character.GoToHole();
            }
        }
        Ground.CollisionToGround(other);
    }

    public void OnTriggerExit(Collider other)
    {
        var parent = other.transform.parent;
        var character = parent?.sceneObject.GetComponent<IHoleCharacter>();
        if (character != null && character.transform.position.Y >= 0f) character.StartDetectHole();
    }

    public void Dispose()
    {
        fixedUpdateDisposable?.Dispose();
        fixedUpdateDisposable = null;
    }

    protected override void OnDestroy() => Dispose();
}
