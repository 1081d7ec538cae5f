using System.Numerics;
using Gobble.Engine.Logging;
using Gobble.Engine.Loop;
using Gobble.Engine.Reactive;
using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;
using Gobble.Engine.Tweening;
using Gobble.Models;
using R3;

namespace Gobble;

/// <summary>
/// The follower troupe: a child of the hole carrying up to 20 small characters in a ring that faces the hole's
/// centre, widening with the hole's level and turning slowly. Every redraw marks the newest follower with the get
/// effect. The followers run while the hole moves and dance while it stands. Swallowed Bbobbis spiral in this frame.
/// </summary>
public sealed class HoleFollowCharacters : Component, IHoleFollowers
{
    public enum ANI { Idle = 0, Dance = 1, Run = 2 }

    public const int MaxCharacters = 20;
    const float DegreesPerSecond = 12f;
    const float EffectSeconds = 1f;

    public readonly SceneObject?[] characters = new SceneObject?[MaxCharacters];
    public readonly ushort[] ids = new ushort[MaxCharacters];
    public float scale;
    public ANI ani = ANI.Idle;
    public int characterCount { get; private set; }
    public IDisposable? rotateDisposal;

    static ResourceManager Resources => Root.Instance!.resources;

    /// <summary>The opening's radius per unit of level scale (the hole's mask is at scale 1).</summary>
    const float OpeningPerScale = 0.3f;

    /// <summary>
    /// The ring's radius for the hole's level scale: a quarter of the scale plus 0.1, but never inside the opening,
    /// which grows faster (from level 3 on the followers would stand over the pit); there they stand on the rim.
    /// </summary>
    public static float RingRadius(float scale) => MathF.Max(scale * 0.5f * 0.5f + 0.1f, scale * OpeningPerScale);

    /// <summary>Where follower <paramref name="i"/> of <paramref name="n"/> stands: 0 on the +z side, the others counter-clockwise seen from above.</summary>
    public static Vector3 RingPosition(int i, int n, float radius)
    {
        var theta = -2f * MathF.PI * i / n;
        return new Vector3(MathF.Sin(theta) * radius, 0f, MathF.Cos(theta) * radius);
    }

    public void Initialize()
    {
        for (var i = 0; i < MaxCharacters; i++)
        {
            if (characters[i] is { } model) Resources.SetBBobbi(ids[i], model);
            characters[i] = null;
            ids[i] = 0;
        }
        characterCount = 0;
        AddCharactor(1);
    }

    public void AddCharactor(ushort id)
    {
        if (characterCount < MaxCharacters)
        {
            var model = Resources.GetBBobbi(id);
            if (model == null) Log.Warning($"no character model has the id {id}; no follower joins");
            else
            {
                model.GetComponent<CharacterModel>()?.DressAsFollower();
                model.transform.SetParent(transform, false);
                model.transform.localScale = new Vector3(CharacterLibrary.FollowerScale);
                characters[characterCount] = model;
                ids[characterCount] = id;
                characterCount++;
            }
        }
        DrawCharacters();
        if (characterCount > 0) characters[characterCount - 1]!.GetComponent<Animator>()?.SetTrigger("Dance_01");
        PlayMove();
    }

    public void DrawCharacters()
    {
        var n = characterCount;
        var r = RingRadius(scale);
        var hole = Root.Game.Hole.transform.position;
        for (var i = 0; i < n; i++)
        {
            var follower = characters[i]!;
            follower.SetActive(true);
            follower.transform.localPosition = RingPosition(i, n, r);
            follower.transform.LookAt(hole);
        }
        if (n == 0) return;
        var effect = Resources.GetGetBBobbiEffect();
        effect.transform.SetParent(transform, false);
        effect.transform.localPosition = characters[n - 1]!.transform.localPosition;
        effect.transform.localScale = Vector3.One;
        effect.sceneObject.SetActive(true);
        effect.Play();
        Tweens.DelayedCall(EffectSeconds, () => Resources.SetGetBBobbiEffect(effect), unscaled: true);
    }

    public void SetScale(float scale)
    {
        this.scale = scale;
        DrawCharacters();
    }

    public void PlayIdle() => Play(ANI.Idle);

    public void PlayRun() => Play(ANI.Run);

    public void PlayDance() => Play(ANI.Dance);

    /// <summary>Records the hole's state and, on a change, sets every follower's motion to match.</summary>
    void Play(ANI state)
    {
        if (ani == state) return;
        ani = state;
        var trigger = state switch { ANI.Run => "Run_2", ANI.Dance => "Dance_02", _ => "Dance_01" };
        for (var i = 0; i < characterCount; i++) characters[i]!.GetComponent<Animator>()?.SetTrigger(trigger);
    }

    public void PlayMove()
    {
        if (characterCount > 0) rotateDisposal ??= Observable.EveryUpdate(Frames.Update).Subscribe(this, static (_, f) => f.Rotate(Time.frameCount));
    }

    public void Rotate(long frame) =>
        transform.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * Time.deltaTime * MathF.PI / 180f);
}
