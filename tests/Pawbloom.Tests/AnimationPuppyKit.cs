using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Game.Puppy;

namespace Pawbloom.Tests;

/// <summary>
/// A headless scene holding only the real puppy model (with the game's assets, so its sounds resolve), a way to
/// fire triggers and move it, and pose measurements in model units (world values over the puppy's scale).
/// </summary>
internal sealed class AnimationPuppyKit
{
    public const float FRAME = 1f / 60f;

    public AnimationPuppyKit(float scale = 1f)
    {
        this.scale = scale;
        host = new HeadlessHost();
        host.runtime.rethrowExceptions = true;
        GameObject? made = null;
        host.runtime.scenes.Register("pose", () =>
        {
            made = new GameObject("Puppy");
            made.transform.localScale = new Vector3(scale);
            PuppyModelBuilder.build(made.transform);
        });
        host.runtime.scenes.LoadScene("pose");
        host.Step(FRAME);
        puppy = made!;
        body = puppy.GetComponent<PuppyBody>()!;
        motion = puppy.GetComponent<PuppyMotion>()!;
        animator = puppy.GetComponent<Animator>()!;
    }

    public HeadlessHost host { get; }

    public float scale { get; }

    public GameObject puppy { get; }

    public PuppyBody body { get; }

    public PuppyMotion motion { get; }

    public Animator animator { get; }

    /// <summary>Horizontal speed the puppy is moved at along its facing, world units per second.</summary>
    public float speed { get; set; }

    public RecordingAudioOutput audio => (RecordingAudioOutput)host.runtime.audio;

    public int Sounds(string clip) => audio.events.Count(e => e.kind == AudioEventKind.OneShot && e.clip == clip);

    public void Step()
    {
        // Moved before the frame, as a behaviour's update would.
        puppy.transform.position += puppy.transform.forward * speed * FRAME;
        host.Step(FRAME);
    }

    public void Run(float seconds, Action? eachFrame = null)
    {
        int frames = (int)MathF.Round(seconds / FRAME);
        for (int i = 0; i < frames; i++)
        {
            Step();
            eachFrame?.Invoke();
        }
    }

    public void Fire(string trigger) => animator.SetTrigger(trigger);

    private Vector3 Model(Vector3 world) => body.model.InverseTransformPoint(world);

    /// <summary>Height of the body's centre.</summary>
    public float bodyHeight => Model(body.body.position).Y;

    /// <summary>Degrees the body's front is raised above level (sitting up is positive).</summary>
    public float bodyPitch => Pitch(body.torso);

    /// <summary>Degrees the head's nose is tipped down below level.</summary>
    public float headDown => -Pitch(body.head);

    public float headHeight => Model(body.head.position).Y;

    public float mouthHeight => Model(body.mousePosition!.position).Y;

    /// <summary>1: eyes fully open, 0: shut.</summary>
    public float eyesOpen => body.eyes[0].localScale.Y / body.eyeSize.Y;

    public float mouthOpen => body.mouth.localScale.Y / body.mouthSize.Y;

    public float PawHeight(int paw) => Model(body.paws[paw].position).Y;

    private float Pitch(Transform t)
    {
        Vector3 f = body.model.InverseTransformDirection(t.forward);
        return MathF.Asin(Math.Clamp(f.Y / f.Length(), -1f, 1f)) * MathUtil.Rad2Deg;
    }

    /// <summary>Every drawn part's position in model units, to compare frame with frame.</summary>
    public Vector3[] PartPositions() =>
        puppy.GetComponentsInChildren<MeshRenderer>().Select(r => Model(r.transform.position)).ToArray();
}
