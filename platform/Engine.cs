using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.Time;
using Beatkeeper.Platform.Ui;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform;

/// <summary>
/// Runs the active scene. One <see cref="Step"/> is one frame:
/// clocks, input, physics steps (FixedUpdate, contacts, routines waiting for physics), Start and Update,
/// delayed calls and routines, tweens, LateUpdate and removal of destroyed objects; sound moves on to the frame's time before all that and is rendered for the sound card after it.
/// Headless tests drive it with a manual clock; the desktop host drives it from the window's frame loop.
/// </summary>
public sealed class Engine
{
    private readonly List<SceneLoadOperation> _loads = new();
    private ITextMeasurer _textMeasurer = EstimatedTextMeasurer.Instance;
    private int _layoutGeneration;

    public Engine(Logger? log = null)
    {
        Log = log ?? new Logger(new ConsoleLogSink());
        Audio = new AudioMixer(Log);
        Actions = new ActionMap(Input);
    }

    public GameTime Time { get; } = new();

    public InputState Input { get; } = new();

    /// <summary>The actions the game reads, through their rebindable bindings.</summary>
    public ActionMap Actions { get; }

    /// <summary>Where the host (or a test) queues input events between frames.</summary>
    public InputFeed InputFeed { get; } = new();

    public Screen Screen { get; } = new();

    public AudioMixer Audio { get; set; }

    public Logger Log { get; }

    /// <summary>Measures the texts of this engine's scenes: the estimate, until the host sets one backed by its font (null restores the estimate).</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _textMeasurer;
        set => _textMeasurer = value ?? EstimatedTextMeasurer.Instance;
    }

    public SceneRegistry Scenes { get; } = new();

    public Scene? ActiveScene { get; private set; }

    /// <summary>The scene of a background load that is built and waits to be let in, if any (a host may draw it ahead, unseen).</summary>
    public Scene? WaitingScene
    {
        get
        {
            for (int i = 0; i < _loads.Count; i++)
            {
                if (_loads[i].IsBuilt && !_loads[i].IsDone) return _loads[i].Scene;
            }

            return null;
        }
    }

    /// <summary>Shared services the host provides (the data store, the ad client, settings), looked up by type.</summary>
    public ServiceBag Services { get; } = new();

    /// <summary>When false (the shipped game), an exception in a component is logged and the frame goes on.</summary>
    public bool RethrowExceptions { get; set; } = true;

    public bool QuitRequested { get; private set; }

    /// <summary>Rises whenever a size-related value of a rect transform or canvas of this engine's scenes changes, or an object joins or leaves one of them.</summary>
    internal int LayoutGeneration => Volatile.Read(ref _layoutGeneration);

    internal void BumpLayoutGeneration() => Interlocked.Increment(ref _layoutGeneration);

    public void Quit() => QuitRequested = true;

    /// <summary>Makes <paramref name="scene"/> the active scene now: the old one is torn down, the new one wired and woken.</summary>
    public Scene Load(Scene scene)
    {
        ActiveScene?.Unload();
        ActiveScene = scene;
        scene.Load(this);
        return scene;
    }

    /// <summary>Builds a registered scene completely and makes it active.</summary>
    public Scene LoadScene(int buildIndex)
    {
        var (name, build) = Scenes.Get(buildIndex);
        var scene = new Scene(name, buildIndex) { Owner = this };
        foreach (var _ in build(scene))
        {
        }

        return Load(scene);
    }

    /// <summary>Starts building a registered scene over the next frames.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        var (name, build) = Scenes.Get(buildIndex);
        var scene = new Scene(name, buildIndex) { Owner = this };
        var op = new SceneLoadOperation(scene, build(scene).GetEnumerator());
        _loads.Add(op);
        return op;
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds.</summary>
    public void Step(double realDelta)
    {
        Time.BeginFrame(realDelta);
        // Sound moves on to the frame's time first: what the frame starts or stops happens at that time.
        Audio.Advance(Time.PreciseRealDelta);
        Input.Latch(InputFeed);
        Actions.AfterLatch();
        var scene = ActiveScene;
        if (scene is not null)
        {
            scene.Events.Process(Input, Screen);
            scene.RunPendingStarts();
            while (Time.TakeFixedStep())
            {
                Time.InFixedStep = true;
                try
                {
                    scene.RunFixedUpdates();
                    scene.Physics.Step(Time.FixedDeltaTime);
                }
                finally
                {
                    Time.InFixedStep = false;
                }

                scene.Scheduler.OnFixedStep();
            }

            scene.RunPendingStarts();
            scene.RunUpdates();
            scene.Scheduler.RunDue();
            scene.Tweens.Update(Time.FrameDeltaTime, Time.RealDeltaTime);
            scene.RunLateUpdates();
            scene.EndOfStep();
        }
        else
        {
            // Without a scene the physics clock must not pile up.
            while (Time.TakeFixedStep())
            {
            }
        }

        AdvanceLoads();
        Audio.Render();
    }

    /// <summary>Steps <paramref name="seconds"/> of real time in frames of <paramref name="frameDelta"/> (tests).</summary>
    public void Run(double seconds, double frameDelta = 1.0 / 60.0)
    {
        int frames = (int)Math.Round(seconds / frameDelta);
        for (int i = 0; i < frames; i++) Step(frameDelta);
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds, at most <paramref name="maxSeconds"/>; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds, double frameDelta = 1.0 / 60.0)
    {
        double elapsed = 0;
        while (!condition())
        {
            if (elapsed >= maxSeconds) return false;
            Step(frameDelta);
            elapsed += frameDelta;
        }

        return true;
    }

    private void AdvanceLoads()
    {
        for (int i = 0; i < _loads.Count; i++)
        {
            var op = _loads[i];
            if (!op.IsBuilt)
            {
                if (op.Builder.MoveNext()) op.Progress = Math.Clamp(op.Builder.Current, 0f, 1f) * 0.9f;
                else
                {
                    op.IsBuilt = true;
                    op.Progress = 0.9f;
                }

                continue;
            }

            if (op.AllowSceneActivation)
            {
                _loads.RemoveAt(i--);
                op.Progress = 1f;
                op.IsDone = true;
                Load(op.Scene);
            }
        }
    }
}
