/*
 * Checks the scene's object pool by taking copies of a template, releasing them and taking them
 * again. Counter tells a reused copy from a new one by how often it woke and was enabled.
 */
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Tests.SceneGraph;

public class ObjectPoolTests
{
    private sealed class Counter : Component
    {
        public int Awakes;
        public int Enables;

        protected internal override void Awake() => Awakes++;

        protected internal override void OnEnable() => Enables++;
    }

    [Fact]
    public void AReleasedCopyIsSwitchedOffAndComesBackAwakeOnceButEnabledAgain()
    {
        var t = new TestEngine();
        var template = new GameObject("Effect");
        template.AddComponent<Counter>();
        // The template is off, yet the copy must come out active, so Get has to switch it on.
        template.SetActive(false);

        var first = t.Scene.Pool.Get(template);
        Assert.True(first.ActiveInHierarchy);
        Assert.True(t.Scene.Pool.Release(first));
        Assert.False(first.ActiveSelf);
        Assert.True(t.Scene.Pool.Release(first)); // a second release of the same copy keeps one entry
        Assert.Equal(1, t.Scene.Pool.SpareCount);

        var again = t.Scene.Pool.Get(template);
        Assert.Same(first, again);
        var counter = again.GetComponent<Counter>()!;
        // One Awake from the first Get, and one OnEnable from each of the two.
        Assert.Equal((1, 2), (counter.Awakes, counter.Enables));
        // The only spare is in use again, so this Get must make another copy.
        Assert.NotSame(again, t.Scene.Pool.Get(template));
        Assert.Equal(0, t.Scene.Pool.SpareCount);
    }

    [Fact]
    public void ObjectsItDidNotMakeAndDestroyedCopiesAreLeftAlone()
    {
        var t = new TestEngine();
        var template = new GameObject("Effect");
        var stranger = t.Add("Stranger");
        Assert.False(t.Scene.Pool.Release(stranger));
        Assert.True(stranger.ActiveSelf);

        var copy = t.Scene.Pool.Get(template);
        t.Scene.Pool.Release(copy);
        // Destroyed while it waits as a spare; the next Get must pass over it.
        t.Scene.DestroyImmediate(copy);
        var fresh = t.Scene.Pool.Get(template);
        Assert.NotSame(copy, fresh);
        Assert.False(fresh.IsDestroyed);
    }
}
