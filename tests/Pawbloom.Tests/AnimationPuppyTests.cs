/*
 * Checks the puppy's animation through AnimationPuppyKit, which fires triggers, advances simulated
 * time and reads angles, heights and sound counts back from the body. A typical test fires a
 * trigger, runs the kit for some seconds and compares the readings, either afterwards or in a
 * callback passed to Run. Because time moves on when a test calls Run or Step, the order of Fire,
 * speed changes and Run decides what is measured. The last test uses no kit: it enters the whole
 * room scene and inspects the puppy built there.
 */
using System.Numerics;
using Pawbloom.Platform;
using Pawbloom.Game.Puppy;
using Pawbloom.Game.Growth;
using Pawbloom.Game.Scenes;

namespace Pawbloom.Tests;

public sealed class AnimationPuppyTests
{
    /// <summary>
    /// Simulated seconds a blend gets before its pose is read. Measure splits the same span into
    /// 1.0 second of waiting and 0.5 second of sampling, so the value has to stay above 0.5.
    /// </summary>
    private const float SETTLE = 1.5f;

    // Each trigger against the pose it leaves, measured in model units; "peak" reads the largest value over the
    // second after the trigger (barks, steps), otherwise the value once the pose has settled.
    public static TheoryData<string, string, float, string, float, float> Poses => new()
    {
        { "Sit", "Idle", 0f, "bodyPitch", 30f, 45f },
        { "Standup", "Sit", 0f, "bodyPitch", -5f, 5f },
        { "Idle", "Sit", 0f, "bodyPitch", -5f, 5f },
        { "BIdle", "BPaw", 0f, "rightPaw", 0f, 0.04f },
        { "Sleep", "Idle", 0f, "bodyHeight", 0f, 0.12f },
        { "Sleep", "Idle", 0f, "eyesOpen", 0f, 0.2f },
        { "CIdle", "Sleep", 0f, "eyesOpen", 0.6f, 1f },
        { "CIdle", "Sleep", 0f, "headHeight", 0.2f, 0.4f },
        { "Walk", "Idle", 0.15f, "peak rightPaw", 0.04f, 0.08f },
        { "Run", "Walk", 0.75f, "peak bodyHeight", 0.19f, 0.22f },
        { "ACry", "Idle", 0f, "peak mouthOpen", 0.8f, 1f },
        { "BCry", "Sit", 0f, "peak mouthOpen", 0.8f, 1f },
        { "BPaw", "Sit", 0f, "rightPaw", 0.12f, 0.25f },
        { "Eat", "Idle", 0f, "headDown", 30f, 55f },
        { "Eat", "Idle", 0f, "mouthHeight", -0.02f, 0.05f },
        { "Sithigh", "Sit", 0f, "bodyPitch", 55f, 75f },
        { "Sithigh", "Sit", 0f, "leftPaw", 0.1f, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Each_trigger_moves_the_puppy_into_its_pose(string trigger, string from, float speed, string property, float min, float max)
    {
        foreach (float scale in new[] { 0.8f, 1.4f })
        {
            // The table gives speeds for a puppy of scale 1, so they grow with its size: 0.75
            // becomes 0.6 at scale 0.8 and 1.05 at scale 1.4. That keeps the stride rate equal for
            // both sizes, which lets them share one expected range.
            var kit = new AnimationPuppyKit(scale) { speed = speed * scale };
            kit.Fire(from);
            kit.Run(SETTLE);
            // The starting pose is measured too, because a row whose range already holds the
            // starting value would pass even if the trigger did nothing.
            float before = Measure(kit, property);
            Assert.False(before >= min && before <= max, $"{property} is already {before} before {trigger} (scale {scale})");

            // No Run is needed between firing and reading: Measure advances the kit itself, by 1.5
            // seconds for a settled value or 1 second for a peak.
            kit.Fire(trigger);
            float after = Measure(kit, property);
            Assert.True(after >= min && after <= max, $"{property} after {trigger} is {after}, expected {min}..{max} (scale {scale})");
            Assert.Equal(trigger, kit.motion.poseName);
        }
    }

    /// <summary>
    /// Turns a property name from the table into one number, and moves the kit's time forward while
    /// doing so. Two calls in a row therefore read different moments. A name missing from the
    /// switch throws, so a typing error in a row fails instead of comparing a default.
    /// </summary>
    private static float Measure(AnimationPuppyKit kit, string property)
    {
        bool peak = property.StartsWith("peak ", StringComparison.Ordinal);
        string name = peak ? property[5..] : property;
        // A local function rather than a stored value, so that the callbacks below read the body
        // afresh at each sample.
        float Read() => name switch
        {
            "bodyPitch" => kit.bodyPitch,
            "bodyHeight" => kit.bodyHeight,
            "headHeight" => kit.headHeight,
            "headDown" => kit.headDown,
            "mouthHeight" => kit.mouthHeight,
            "eyesOpen" => kit.eyesOpen,
            "mouthOpen" => kit.mouthOpen,
            "rightPaw" => kit.PawHeight(PuppyBody.FRONT_RIGHT),
            "leftPaw" => kit.PawHeight(PuppyBody.FRONT_LEFT),
            _ => throw new ArgumentException(name),
        };
        if (!peak)
        {
            // The median of the last half second, so a blink does not count as closed eyes.
            kit.Run(SETTLE - 0.5f);
            var late = new List<float>();
            kit.Run(0.5f, () => late.Add(Read()));
            late.Sort();
            // Sorting puts outliers at the ends, and the middle entry is taken: with 30 samples
            // that is index 15. Eyes shut for 8 of the 30 would still read as open.
            return late[late.Count / 2];
        }
        // Starts at the lowest float so that the first sample replaces it, even a negative one.
        float best = float.MinValue;
        kit.Run(1f, () => best = MathF.Max(best, Read()));
        return best;
    }

    /// <summary>
    /// Follows every part position from frame to frame through one continuous tour. The limits
    /// apply both to the distance a part moves in a frame and to how much that movement differs
    /// from the frame before.
    /// </summary>
    [Fact]
    public void Poses_blend_without_jumps_even_when_triggers_come_mid_blend()
    {
        var kit = new AnimationPuppyKit();
        kit.Run(0.5f);
        // A tour through every pose, some triggers arriving before the last blend has finished.
        (string trigger, float hold)[] tour =
        {
            ("Sit", 0.6f), ("BPaw", 0.1f), ("BIdle", 0.5f), ("Sithigh", 0.05f), ("Idle", 0.4f), ("Sleep", 0.2f),
            ("CIdle", 1.5f), ("Idle", 0.3f), ("ACry", 0.1f), ("Eat", 0.6f), ("Sit", 0.1f), ("BCry", 0.3f),
            ("Standup", 0.2f), ("Walk", 0.3f), ("Run", 0.3f), ("Sleep", 0.9f), ("Sithigh", 0.8f), ("Sleep", 0.05f),
        };
        Vector3[] last = kit.PartPositions();
        // Zero vectors stand for a puppy at rest, so a part that starts abruptly on the first
        // frame counts with its full movement as a jolt.
        var lastMove = new Vector3[last.Length];
        float fastest = 0f, jolt = 0f;
        foreach ((string trigger, float hold) in tour)
        {
            kit.Fire(trigger);
            kit.Run(hold, () =>
            {
                Vector3[] now = kit.PartPositions();
                for (int i = 0; i < now.Length; i++)
                {
                    // Because last and lastMove outlive the loop over the tour, the first frame
                    // after a trigger is compared with the final frame of the previous pose, which
                    // is where a snap would show.
                    Vector3 move = now[i] - last[i];
                    fastest = MathF.Max(fastest, move.Length());
                    jolt = MathF.Max(jolt, (move - lastMove[i]).Length());
                    lastMove[i] = move;
                }
                // Keeping the array as the next baseline needs PartPositions to return a new one
                // per call; with a reused array each move would come out as zero and the test
                // would prove nothing.
                last = now;
            });
        }
        // Snapping between these poses moves parts 0.1 to 0.25 units in one frame, from rest.
        Assert.True(fastest < 0.05f, $"a part moved {fastest} in one frame");
        // Catches sudden stops that the distance limit lets through: a part that moves 0.04 in one
        // frame and nothing in the next stays under 0.05, yet its jolt is 0.04.
        Assert.True(jolt < 0.03f, $"a part's speed changed by {jolt} in one frame");
    }

    [Theory]
    [InlineData("Walk", PuppyAnimationEvent.WALK_SE, PuppyMotion.WALK_STRIDE, 2, 0.15f)]
    [InlineData("Run", PuppyAnimationEvent.RUN_SE, PuppyMotion.RUN_STRIDE, 1, 0.75f)]
    public void Steps_follow_the_distance_really_covered_and_sound_once_each(string trigger, string clip, float stride, int stepsPerCycle, float speed)
    {
        const float seconds = 4f;
        foreach (float scale in new[] { 0.8f, 1.4f })
        {
            var counts = new List<int>();
            foreach (float factor in new[] { 0.5f, 1f, 2f })
            {
                var kit = new AnimationPuppyKit(scale);
                kit.Fire(trigger);
                kit.Run(0.5f); // standing still: no steps
                Assert.Equal(0, kit.Sounds(clip));

                kit.speed = speed * factor * scale;
                kit.Run(seconds);
                int steps = kit.Sounds(clip);
                // One step per half (walk) or whole (run) stride of the puppy's own size (the model's units).
                float expected = speed * factor * seconds / PuppyModelBuilder.MODEL_SCALE / stride * stepsPerCycle;
                // Scale is absent from the expected count because it cancels out: a puppy of scale
                // 1.4 covers 1.4 times the distance with strides 1.4 times as long. One step
                // either way is allowed for the truncation and for where in the cycle the run
                // starts and ends.
                Assert.InRange(steps, (int)expected - 1, (int)expected + 1);
                // Ties the sounds exactly to the gait: a walk at phase 2.6 has passed floor(5.2) =
                // 5 steps. This needs gaitPhase to start at zero and to keep counting whole cycles
                // without wrapping.
                Assert.Equal((int)Math.Floor(kit.motion.gaitPhase * stepsPerCycle), steps);
                counts.Add(steps);
            }
            // Double the speed, double the step rate.
            Assert.InRange(counts[2], 2 * counts[1] - 2, 2 * counts[1] + 2);
            // The slack of 2 covers the rounding of both counts: 7 steps at half speed allow 12 to
            // 16 at normal speed.
            Assert.InRange(counts[1], 2 * counts[0] - 2, 2 * counts[0] + 2);
        }
    }

    [Fact]
    public void A_walking_footfall_sounds_as_a_hind_paw_touches_the_floor()
    {
        var kit = new AnimationPuppyKit();
        kit.Fire("Walk");
        kit.Run(0.5f);
        kit.speed = 0.15f;
        int heard = 0, checkedSteps = 0;
        // The reading of a paw that rests on the ground is PAW_HEIGHT, not zero, so landings are
        // compared with that.
        const float floor = PuppyModelBuilder.PAW_HEIGHT;
        var left = new List<float>();
        var right = new List<float>();
        kit.Run(3f, () =>
        {
            // Heights are recorded before the early return below, since Landed looks back four
            // samples and needs the silent frames as well.
            left.Add(kit.PawHeight(PuppyBody.BACK_LEFT));
            right.Add(kit.PawHeight(PuppyBody.BACK_RIGHT));
            int now = kit.Sounds(PuppyAnimationEvent.WALK_SE);
            if (now == heard) return;
            Assert.Equal(heard + 1, now);
            heard = now;
            checkedSteps++;
            // A hind paw that was up in the air a few frames ago is on the floor now: the sound is its landing.
            static bool Landed(List<float> h) => h.Count > 4 && MathF.Abs(h[^1] - floor) < 0.0005f && h[^5] > floor + 0.002f;
            Assert.True(Landed(left) || Landed(right), $"step {now}: hind paws at {left[^1]}, {right[^1]}");
        });
        // The checks above sit inside the callback and would pass unnoticed if no step ever
        // sounded, so a minimum number of heard steps is required.
        Assert.True(checkedSteps >= 5, $"only {checkedSteps} steps were heard");
        // Other triggers make no footfalls even while the puppy is moved.
        var still = new AnimationPuppyKit { speed = 0.3f };
        still.Fire("Sit");
        still.Run(2f);
        Assert.Equal(0, still.Sounds(PuppyAnimationEvent.WALK_SE) + still.Sounds(PuppyAnimationEvent.RUN_SE));
    }

    [Fact]
    public void Barks_call_cry_once_each_and_other_triggers_stay_quiet()
    {
        var kit = new AnimationPuppyKit();
        // All the quiet triggers run in one kit, so a single count at the end covers the whole
        // list.
        foreach (string t in new[] { "Idle", "Sit", "Standup", "CIdle", "Walk", "Run", "Sleep", "BPaw", "BIdle", "Eat", "Sithigh" })
        {
            kit.Fire(t);
            kit.Run(0.4f);
        }
        Assert.Equal(0, kit.Sounds(PuppyAnimationEvent.CRY_SE));

        kit.Fire("ACry");
        // One step is enough: the cry has to sound on the first frame after the trigger, not later
        // in the bark.
        kit.Step();
        Assert.Equal(1, kit.Sounds(PuppyAnimationEvent.CRY_SE));
        Assert.True(kit.motion.isBarking);
        kit.Run(1f);
        Assert.False(kit.motion.isBarking);
        kit.Fire("Sit");
        kit.Run(0.5f);
        kit.Fire("BCry");
        kit.Run(1f);
        // The count runs on from the first bark, so 2 means one cry for each of the two barks.
        Assert.Equal(2, kit.Sounds(PuppyAnimationEvent.CRY_SE));
        // The seated bark stays seated.
        Assert.InRange(kit.bodyPitch, 30f, 45f);
    }

    [Fact]
    public void An_unknown_trigger_keeps_the_pose_and_is_reported_once()
    {
        var kit = new AnimationPuppyKit();
        kit.Fire("Sit");
        kit.Run(SETTLE);
        float pitch = kit.bodyPitch;
        kit.Fire("Dance");
        kit.Run(0.5f);
        kit.Fire("Dance");
        kit.Run(0.5f);
        Assert.Equal("Sit", kit.motion.poseName);
        Assert.InRange(kit.bodyPitch, pitch - 1f, pitch + 1f);
        // Both firings must leave exactly one log line between them. The quotes are part of the
        // searched text, so the message has to name the trigger in that form.
        Assert.Single(kit.host.log.Lines, l => l.Message.Contains("'Dance'", StringComparison.Ordinal));
    }

    [Fact]
    public void The_pointer_box_on_the_puppy_covers_its_body_head_and_paws_in_every_pose()
    {
        var kit = new AnimationPuppyKit(1.4f);
        BoxCollider box = kit.puppy.GetComponent<BoxCollider>()!;
        Vector3 min = box.center - box.size / 2f, max = box.center + box.size / 2f;
        foreach (string trigger in new[] { "Idle", "Sit", "Sleep", "CIdle", "Standup", "Eat", "BPaw", "Sithigh", "Run" })
        {
            kit.Fire(trigger);
            kit.Run(SETTLE);
            foreach (Transform part in kit.body.paws.Append(kit.body.body).Append(kit.body.head).Append(kit.body.mousePosition!))
            {
                // The box limits are in the puppy's local space, so world positions are converted
                // back first; this also takes out the 1.4 scale. What is tested is the origin of
                // each part, not the extent of its shape.
                Vector3 p = kit.puppy.transform.InverseTransformPoint(part.position);
                Assert.True(p.X >= min.X && p.Y >= min.Y && p.Z >= min.Z && p.X <= max.X && p.Y <= max.Y && p.Z <= max.Z,
                    $"{part.name} at {p} is outside the pointer box in {trigger}");
            }
        }
    }

    [Fact]
    public void The_room_puppy_carries_the_parts_its_controller_looks_up_with_effects_off()
    {
        HeadlessHost host = SceneKit.Enter(FrameKit.Host());
        GameObject puppy = GameObject.Find("Puppy")!;
        Assert.Equal(GameObject.FindObjectOfType<GrowModel>()!.param.scale, puppy.transform.localScale.X, 4);
        Assert.NotNull(puppy.GetComponent<BoxCollider>());
        Assert.NotNull(puppy.GetComponent<Animator>());
        Assert.NotNull(puppy.GetComponent<PuppyAnimationEvent>());

        Transform? mouth = puppy.GetComponent<IMouthAnchor>()?.mousePosition;
        // Compares identity, not just presence: the anchor handed out by the component must be the
        // very transform found under this path, so renaming or moving a node in the model breaks
        // it.
        Assert.Same(puppy.transform.Find("Model/Head/mousePosition"), mouth);
        Assert.NotNull(puppy.transform.Find("Model/Head/HatPoint"));
        Assert.NotNull(puppy.transform.Find("Model/Torso/BandanaPoint"));
        foreach (string effect in new[] { "HeartParticle", "HeartBigParticle", "ReactionParticle" })
        {
            ParticleSystem? ps = puppy.transform.Find("particles/" + effect)?.gameObject.GetComponent<ParticleSystem>();
            Assert.NotNull(ps);
            Assert.False(ps.isEmitting);
        }
        // A second of running would reveal an effect that starts itself after the scene is built,
        // which the check of isEmitting on entry cannot see.
        host.Run(1.0);
        Assert.All(puppy.GetComponentsInChildren<ParticleSystem>(), ps => Assert.Equal(0, ps.particleCount));
    }
}
