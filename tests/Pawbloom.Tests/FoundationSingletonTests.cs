/*
 * Exercises SingletonComponent through four small subclasses whose full names differ in where, or
 * whether, they hold "Service". The accessor creates an instance when there is none, and the name
 * decides whether that instance outlives a scene load. TwoScenes gives a test a fresh runtime with
 * "room" loaded and "park" ready, and Instance turns a Kind into the matching static accessor. The
 * accessors are static, so a test has to build its host before it reads one, and has to read
 * HasInstance before Instance, because reading Instance fills the gap.
 */
using Pawbloom.Platform;
using Pawbloom.Game.Foundation;

/// <summary>"Service" at the very start of the full name does not count.</summary>
public sealed class ServiceFirstModel : SingletonComponent<ServiceFirstModel>
{
}

/// <summary>A global-namespace type whose name holds "Service" further in.</summary>
public sealed class FakeTickerService : SingletonComponent<FakeTickerService>
{
}

namespace Pawbloom.Tests
{
    public sealed class FakeAudioService : SingletonComponent<FakeAudioService>
    {
    }

    public sealed class FakeDialogManager : SingletonComponent<FakeDialogManager>
    {
        /// <summary>
        /// Counted per object, so a value of 1 shows that this very instance was woken once,
        /// whether a scene placed it or the accessor made it.
        /// </summary>
        internal int awakes;

        protected override void Awake()
        {
            // The base step runs first, so the count goes up only when it has returned without
            // throwing.
            base.Awake();
            awakes++;
        }
    }

    public sealed class FoundationSingletonTests
    {
        /// <summary>
        /// Stands in for a type argument, which an InlineData row cannot hand to the non-generic
        /// test method.
        /// </summary>
        public enum Kind
        {
            Audio,
            Dialog,
            ServiceFirst,
            Ticker,
        }

        /// <summary>
        /// The discard arm answers for Ticker and would also swallow a newly added Kind, so a new
        /// member needs its own arm here.
        /// </summary>
        private static Component Instance(Kind kind) => kind switch
        {
            Kind.Audio => FakeAudioService.Instance,
            Kind.Dialog => FakeDialogManager.Instance,
            Kind.ServiceFirst => ServiceFirstModel.Instance,
            _ => FakeTickerService.Instance,
        };

        private static HeadlessHost TwoScenes()
        {
            HeadlessHost host = FrameKit.Host();
            // Registering stores the factory under its name; the Floor and Grass objects are made
            // when their scene is loaded.
            host.runtime.scenes.Register("room", () => new GameObject("Floor"));
            host.runtime.scenes.Register("park", () => new GameObject("Grass"));
            host.runtime.scenes.LoadScene("room");
            return host;
        }

        [Theory]
        [InlineData(Kind.Audio, "Pawbloom.Tests.FakeAudioService", true)]
        [InlineData(Kind.Dialog, "Pawbloom.Tests.FakeDialogManager", false)]
        [InlineData(Kind.ServiceFirst, "ServiceFirstModel", false)]
        [InlineData(Kind.Ticker, "FakeTickerService", true)]
        public void The_accessor_makes_one_instance_named_after_the_type_and_services_survive_a_load(Kind kind, string objectName, bool survives)
        {
            HeadlessHost host = TwoScenes();
            Component first = Instance(kind);
            // The first read created the instance, and a second read has to return it and not make
            // another.
            Assert.Same(first, Instance(kind));
            Assert.Equal(objectName, first.gameObject.name);
            Assert.Same(first.gameObject, GameObject.Find(objectName));
            // A surviving instance sits in the survivor scene from its creation, before any load
            // has happened, while the others belong to the scene that was active.
            Assert.Equal(survives ? SceneManager.SURVIVOR_SCENE_NAME : "room", first.gameObject.scene.name);
            host.Step();

            host.runtime.scenes.LoadScene("park");
            host.Step();
            // For a kind that does not survive, this read creates the replacement, which is why it
            // lands in "park".
            Component second = Instance(kind);
            if (survives)
            {
                Assert.Same(first, second);
                Assert.True(first.exists);
            }
            else
            {
                Assert.NotSame(first, second);
                Assert.True(first.isDestroyed);
                Assert.Equal("park", second.gameObject.scene.name);
            }
            // The search takes in every component and compares exact run-time types, as the kind
            // is known only at run time. One match means that the load left no duplicate behind.
            Assert.Single(GameObject.FindObjectsOfType<Component>(), c => c.GetType() == first.GetType());
        }

        [Fact]
        public void A_destroyed_instance_counts_as_none_once_its_frame_is_over()
        {
            HeadlessHost host = TwoScenes();
            FakeAudioService first = FakeAudioService.Instance;
            GameObject.Destroy(first.gameObject);
            // Destroy takes effect at the end of the frame, so until the step below the accessor
            // still returns the doomed instance.
            Assert.Same(first, FakeAudioService.Instance);
            host.Step();

            Assert.True(first.isDestroyed);
            // Asked before the accessor is read again, since that read creates a new instance and
            // would make the answer true.
            Assert.False(FakeAudioService.HasInstance);
            FakeAudioService second = FakeAudioService.Instance;
            Assert.NotSame(first, second);
            Assert.True(second.exists);
            Assert.True(FakeAudioService.HasInstance);
        }

        [Fact]
        public void A_new_runtime_starts_without_the_previous_runtimes_instance()
        {
            TwoScenes();
            FakeAudioService old = FakeAudioService.Instance;
            HeadlessHost next = TwoScenes();
            // The second host has replaced the first one, so the instance made under the old
            // runtime no longer counts, although nothing destroyed it here.
            Assert.False(FakeAudioService.HasInstance);
            FakeAudioService fresh = FakeAudioService.Instance;
            Assert.NotSame(old, fresh);
            Assert.Same(next.runtime, fresh.runtime);
        }

        [Fact]
        public void One_placed_in_a_scene_becomes_the_instance_and_a_second_one_is_left_alone()
        {
            HeadlessHost host = FrameKit.Host();
            // Filled in by the scene factory, which runs inside Load, so the three variables are
            // usable once Load returns.
            FakeDialogManager placed = null!, extra = null!;
            FakeAudioService placedService = null!;
            FrameKit.Load(host, "room", () =>
            {
                placed = new GameObject("Dialogs").AddComponent<FakeDialogManager>();
                extra = new GameObject("MoreDialogs").AddComponent<FakeDialogManager>();
                // The service sits on a child, so the path checked further down can show that its
                // parent came along to the survivor scene.
                GameObject holder = FrameKit.Child(new GameObject("Systems").transform, "Audio");
                placedService = holder.AddComponent<FakeAudioService>();
            });

            // The component added first holds the place; the later one does not take it over.
            Assert.Same(placed, FakeDialogManager.Instance);
            Assert.Equal("Dialogs", FakeDialogManager.Instance.name);
            host.Step();
            // Checked after a full frame, because a destruction requested during waking would show
            // only once the frame had ended.
            Assert.True(extra.exists);
            Assert.Equal(1, placed.awakes);
            Assert.Equal(1, extra.awakes);

            // A placed service takes its whole root object out of the scene.
            Assert.Same(placedService, FakeAudioService.Instance);
            Assert.Equal(SceneManager.SURVIVOR_SCENE_NAME, placedService.gameObject.scene.name);
            Assert.Equal("Systems/Audio", QuobUtilityManager.getPathFromRoot(placedService.transform));

            // Made by the accessor, the creation step runs once and finds itself registered.
            host.runtime.scenes.Register("park", () => { });
            // Loading "park" drops the two placed managers, so the next read of the accessor has
            // to make one itself.
            host.runtime.scenes.LoadScene("park");
            FakeDialogManager made = FakeDialogManager.Instance;
            Assert.Equal(1, made.awakes);
            Assert.Same(made, FakeDialogManager.Instance);
            Assert.Same(placedService, FakeAudioService.Instance);
        }
    }
}
