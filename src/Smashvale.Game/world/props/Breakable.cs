/*
 * Swaps an object for a randomly chosen shard model when a contact is hard enough, and can put it
 * back later. Contacts go through Hit to BreakFunction, which starts BreakRoutine on a whole
 * object or calls Scatter on a cracked one. The routine hides the object instead of destroying it,
 * because the same coroutine waits on it and then calls RepairNow. Broken and Cracked carry the
 * state between contacts, and the shard arrays filled at the break are reused by Crack and
 * Scatter.
 */
using System.Collections;
using System.Numerics;
using Smashvale.Engine.Audio;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;

namespace Smashvale.Game.Props;

/// <summary>
/// A window, sign or crate that shatters into a shard model when hit hard enough (optionally cracking first),
/// cleans its shards up and comes back whole after <see cref="RepairTime"/>.
/// </summary>
public sealed class Breakable : Component
{
    public const string GlassAccessoryTag = "GlassAccessory";

    public SceneObject[] Replacements = [];
    public bool BreakOnCollision = true;
    /// <summary>
    /// Compared with the sum of both bodies' speeds, not their relative speed: two bodies moving
    /// the same way at 6 each count as 12. At the default 0 any contact that reaches Hit is enough.
    /// </summary>
    public float SpeedRequiredToBreak;
    public bool CleanUpShards = true;
    public float MinShardLife = 3f, MaxShardLife = 6f;
    public bool Repair = true;
    public int RepairTime = 6;
    public bool replaceMaterialOnBreak;
    public Material? ReplacementMaterial;
    public bool ShardMassChangesWithScale = true;
    public bool CrackBeforeShattering;
    public bool PlaySound = true;
    public AudioClip[] ShatterSoundClips = [], CrackSoundClips = [];
    public bool Cracked, Broken;
    public AudioSource? AttachedAudioSource;
    public Material? OriginalMat, AccessoryMat;
    public Renderer[] ShardsMats = [];
    public RigidBody[] ShardsRigidbodies = [];
    public RigidBody? ThisRigidbody;
    public bool IsRigidbodyKinematic;
    public float SpeedOfOther, SpeedOfSelf;
    public Vector3 StartPosition, StartRotation;
    public int RandomReplacementNumber, SoundNumber;
    public float ShardLifeTime;

    SceneObject? shardModel;
    Rng Random => rng ??= World.Randoms.NewAgentStream();
    Rng? rng;

    protected override void OnStart()
    {
        AttachedAudioSource = GetComponent<AudioSource>();
        if (AttachedAudioSource == null) PlaySound = false;
        ThisRigidbody = GetComponent<RigidBody>();
        if (ThisRigidbody != null)
        {
            IsRigidbodyKinematic = ThisRigidbody.IsKinematic;
            // The pose is taken only here, so Repair must be set before the start; switched on
            // later, it would leave RepairNow sending a body to the zero position.
            if (Repair) { StartPosition = Transform.Position; StartRotation = Transform.EulerAngles; }
        }
        if (Transform.ChildCount > 0 && Transform.GetChild(0).Owner.GetComponent<Renderer>() is { } r) AccessoryMat = r.Material;
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (!BreakOnCollision) return;
        Hit(contact.OtherBody?.Velocity.Length(), ThisRigidbody?.Velocity.Length());
    }

    /// <summary>A contact with the two bodies' speeds (null where a side has no body, keeping the last value).</summary>
    public void Hit(float? speedOfOther, float? speedOfSelf)
    {
        if (speedOfOther is { } o) SpeedOfOther = o;
        if (speedOfSelf is { } s) SpeedOfSelf = s;
        if (SpeedOfOther + SpeedOfSelf >= SpeedRequiredToBreak) BreakFunction();
    }

    /// <summary>Breaks the object as a hard contact would: a cracked one scatters, a whole one breaks, a broken one is left.</summary>
    public void BreakFunction()
    {
        // Cracked is tested first because a cracked object is also Broken, and the other branch
        // would ignore it.
        if (Cracked) Scatter();
        else if (!Broken) StartRoutine(BreakRoutine());
    }

    IEnumerator BreakRoutine()
    {
        // With no replacement, Broken stays false and the object stays whole, so a later hit tries
        // again.
        if (Replacements.Length == 0) yield break;
        RandomReplacementNumber = Random.Range(0, Replacements.Length);
        var model = Instantiate(Replacements[RandomReplacementNumber], Transform.Position, Transform.Rotation);
        model.Transform.LocalScale = Transform.LocalScale;
        shardModel = model;
        Broken = true;
        ShardsMats = [.. model.GetComponentsInChildren<Renderer>()];
        var own = GetComponent<Renderer>();
        if (replaceMaterialOnBreak) foreach (var r in ShardsMats) r.Material = ReplacementMaterial;
        else if (own != null)
        {
            OriginalMat = own.Material;
            foreach (var r in ShardsMats) if (!r.Owner.CompareTag(GlassAccessoryTag)) r.Material = OriginalMat;
        }
        // Runs after the material loops, so a tagged first child ends with AccessoryMat even when
        // ReplacementMaterial was just put on every shard.
        if (model.Transform.ChildCount > 0 && model.Transform.GetChild(0).Owner is { } first && first.CompareTag(GlassAccessoryTag)
            && first.GetComponent<Renderer>() is { } accessory) accessory.Material = AccessoryMat;
        ShardsRigidbodies = [.. model.GetComponentsInChildren<RigidBody>()];
        if (ShardMassChangesWithScale)
        {
            var s = Transform.LocalScale;
            // Half the mean scale: (2, 2, 2) gives mass 1 and damping 1, while (0.1, 0.1, 0.1)
            // gives mass 0.05 with damping raised to 0.1.
            var m = (s.X + s.Y + s.Z) / 3f * 0.5f;
            foreach (var rb in ShardsRigidbodies) { rb.Mass = m; rb.LinearDamping = Math.Clamp(m, 0.1f, 4f); }
        }
        if (CleanUpShards)
        {
            foreach (var rb in ShardsRigidbodies)
            {
                // Lifetimes count from the break, also for a model that is only cracked, so some
                // shards may be gone before Scatter runs.
                ShardLifeTime = Random.Range(MinShardLife, MaxShardLife);
                Destroy(rb.Owner, ShardLifeTime);
            }
            Destroy(model, MaxShardLife);
        }
        // Needs ShardsRigidbodies filled above. The object's own collider stays on in this case,
        // so that the next hard contact can still arrive and scatter the shards.
        if (CrackBeforeShattering) Crack();
        if (own != null) own.Enabled = false;
        if (!CrackBeforeShattering)
        {
            PlayRandom(ShatterSoundClips);
            SetCollider(false);
        }
        if (Transform.ChildCount > 0) Transform.GetChild(0).Owner.SetActive(false);
        if (Repair)
        {
            // The wait starts at the break, not at the scattering; a cracked object that is never
            // hit again is restored at the same moment.
            yield return new WaitSeconds(RepairTime);
            RepairNow();
        }
        else if (Cracked) Destroy(Owner, MaxShardLife + 3f);
    }

    void Crack()
    {
        Cracked = true;
        PlayRandom(CrackSoundClips);
        foreach (var rb in ShardsRigidbodies) SetShard(rb, frozen: true);
    }

    void Scatter()
    {
        SetCollider(false);
        PlayRandom(ShatterSoundClips);
        foreach (var rb in ShardsRigidbodies) SetShard(rb, frozen: false);
        if (!Repair) Destroy(Owner, MaxShardLife + 3f);
    }

    void RepairNow()
    {
        if (ThisRigidbody != null)
        {
            ThisRigidbody.Velocity = Vector3.Zero;
            // Held kinematic while it is moved and its collider returns; released below only if it
            // was not kinematic at the start.
            ThisRigidbody.IsKinematic = true;
            Transform.Position = StartPosition;
            Transform.EulerAngles = StartRotation;
        }
        // The clean-up may already have removed the model, since MaxShardLife can run out before
        // RepairTime.
        if (shardModel is { IsAlive: true }) Destroy(shardModel);
        shardModel = null;
        if (GetComponent<Renderer>() is { } own) own.Enabled = true;
        SetCollider(true);
        Cracked = false;
        Broken = false;
        if (ThisRigidbody != null && !IsRigidbodyKinematic) ThisRigidbody.IsKinematic = false;
        if (Transform.ChildCount > 0) Transform.GetChild(0).Owner.SetActive(true);
    }

    static void SetShard(RigidBody rb, bool frozen)
    {
        if (!rb.IsAlive) return;
        rb.IsKinematic = frozen;
        // A frozen shard has its collider off, leaving contacts to the object's own collider.
        if (rb.GetComponent<Collider>() is { } c) c.Enabled = !frozen;
    }

    void SetCollider(bool on)
    {
        if (GetComponent<Collider>() is { } c) c.Enabled = on;
    }

    void PlayRandom(AudioClip[] clips)
    {
        if (!PlaySound || clips.Length == 0 || AttachedAudioSource == null) return;
        SoundNumber = Random.Range(0, clips.Length);
        AttachedAudioSource.Clip = clips[SoundNumber];
        AttachedAudioSource.Play();
    }
}
