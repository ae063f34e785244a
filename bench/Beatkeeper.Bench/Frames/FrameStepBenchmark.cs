using System.Numerics;
using BenchmarkDotNet.Attributes;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.Physics;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Tweening;
using Beatkeeper.Platform;

namespace Beatkeeper.Bench.Frames;

/// <summary>
/// One frame step of a busy scene: 1,000 active objects whose components update every frame, 200 looping tweens
/// of every kind and 100 colliders, half of them triggers that tweened balls keep passing through.
/// In steady state a step must allocate nothing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameStepBenchmark
{
    public const int Objects = 1000;
    public const int TweenCount = 200;
    public const int Colliders = 100;

    private Engine _engine = null!;

    /// <summary>Work of a typical small component: read the clock, keep a phase.</summary>
    public sealed class Ticker : Component
    {
        public float Phase;
        public int Frames;

        protected internal override void Update()
        {
            Phase += Time.DeltaTime;
            if (Phase > 1f) Phase -= 1f;
            Frames++;
        }
    }

    /// <summary>Counts the trigger entries it sees.</summary>
    public sealed class Catcher : Component
    {
        public int Entries;

        protected internal override void Update()
        {
        }

        protected internal override void OnTriggerEnter(Collider other) => Entries++;
    }

    public static Engine BuildEngine()
    {
        var engine = new Engine(new Logger(new MemoryLogSink()));
        var scene = new Scene("Bench");
        var root = new GameObject("Root");
        scene.Add(root);
        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject("Object" + i, root.Transform);
            go.Transform.LocalPosition = new Vector3(i % 40, i / 40 * 2f, 0f);
            if (i < Colliders) go.AddComponent<Catcher>();
            else go.AddComponent<Ticker>();
        }

        engine.Load(scene);

        // 50 balls: trigger spheres moved back and forth through 50 goals (box triggers) by their tweens.
        var tweens = scene.Tweens;
        int made = 0;
        for (int i = 0; i < Colliders / 2; i++)
        {
            var goal = root.Transform.GetChild(i).GameObject;
            goal.Transform.LocalPosition = new Vector3(i * 10f, 0f, 0f);
            var box = goal.AddComponent<BoxCollider>();
            box.IsTrigger = true;

            var ball = root.Transform.GetChild(Colliders / 2 + i).GameObject;
            ball.Transform.LocalPosition = new Vector3(i * 10f, 0f, -5f);
            var sphere = ball.AddComponent<SphereCollider>();
            sphere.Radius = 0.3f;
            sphere.IsTrigger = true;
            tweens.MoveLocal(ball.Transform, new Vector3(i * 10f, 0f, 5f), 0.5f + i * 0.01f)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
            made++;
        }

        // The rest: the kinds the game runs all the time, looping so that they keep running.
        var waypoints = new[] { new Vector3(3f, 2f, 15f), new Vector3(1f, -3f, 0f), new Vector3(-7f, -10f, -20f) };
        float alpha = 1f;
        for (int i = Colliders; made < TweenCount; i++, made++)
        {
            var t = root.Transform.GetChild(i);
            switch (made % 6)
            {
                case 0:
                    tweens.ScaleY(t, 3f, 0.2f).SetLoops(-1, LoopType.Yoyo).SetId("Bars");
                    break;
                case 1:
                    tweens.PunchScale(t, Vector3.One * 0.05f, 0.5f, 1, 0.2f).SetLoops(-1).SetRealTime();
                    break;
                case 2:
                    tweens.Path(t, waypoints, 3.6f, 10).SetEase(Ease.Linear).SetLoops(-1).SetId("SetPath" + i);
                    break;
                case 3:
                    tweens.Rotate(t, new Vector3(0f, 0f, 179f), 1f).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 4:
                    tweens.To(() => alpha, v => alpha = v, 0.3f, 0.7f, t).SetLoops(-1, LoopType.Yoyo).SetRealTime();
                    break;
                default:
                    tweens.MoveLocalX(t, 5f, 0.5f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
                    break;
            }
        }

        // Settle: first Starts, list growth, the first trigger contacts.
        for (int i = 0; i < 600; i++) engine.Step(1f / 60f);
        return engine;
    }

    [GlobalSetup]
    public void Setup() => _engine = BuildEngine();

    [Benchmark]
    public void Step() => _engine.Step(1f / 60f);
}
