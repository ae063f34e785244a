/*
 * Checks listeners that a button stores as a target and a method name, as opposed to plain
 * delegates. A template panel is instantiated twice, one copy is tapped, and the counters show
 * whose method ran. Targets inside the template are redirected to the matching component of each
 * copy, targets outside stay as they are, and delegates are not carried over.
 */
using System.Numerics;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Platform.Tests.Ui;

public class PersistentListenerTests
{
    /// <summary>
    /// Counts per instance, which lets a test tell the template, each copy and the outside target
    /// apart.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Hits { get; private set; }

        public void Hit() => Hits++;
    }

    [Fact]
    public void CopiesOfATemplateCallTheirOwnTargetsAndStartWithoutDelegates()
    {
        var kit = new UiKit();
        var canvas = kit.Canvas();
        var outside = kit.Test.Add("Flow", typeof(Counter)).GetComponent<Counter>()!;

        var template = new GameObject("Panel");
        template.AddComponent<RectTransform>().SizeDelta = new Vector2(300f, 300f);
        var own = template.AddComponent<Counter>();
        var buttonRect = RectTransform.Create("Play", template.Transform);
        buttonRect.SizeDelta = new Vector2(200f, 100f);
        buttonRect.GameObject.AddComponent<Image>();
        var button = buttonRect.GameObject.AddComponent<Button>();
        button.OnClick.AddPersistentListener(own, nameof(Counter.Hit));
        button.OnClick.AddPersistentListener(outside, nameof(Counter.Hit));
        int delegateCalls = 0;
        button.OnClick.AddListener(() => delegateCalls++);

        var first = kit.Test.Scene.Instantiate(template, canvas.Transform);
        var second = kit.Test.Scene.Instantiate(template, canvas.Transform);
        // Both copies start in the centre, so the second is moved 500 up; the tap then reaches
        // only the first.
        second.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, 500f);
        kit.Tap(540, 960);

        Assert.Equal(1, first.GetComponent<Counter>()!.Hits);
        Assert.Equal(0, second.GetComponent<Counter>()!.Hits);
        Assert.Equal(0, own.Hits);
        Assert.Equal(1, outside.Hits);
        Assert.Equal(0, delegateCalls);
        Assert.Equal(0, first.GetComponentInChildren<Button>()!.OnClick.ListenerCount);
        Assert.Equal(2, first.GetComponentInChildren<Button>()!.OnClick.PersistentListenerCount);
    }

    [Fact]
    public void AnUnknownMethodIsRefusedAtOnce()
    {
        var go = new GameObject("Button");
        var button = go.AddComponent<Button>();
        var counter = go.AddComponent<Counter>();
        // The name is checked when the listener is added, so a misspelt method fails here and not
        // at the first click.
        Assert.Throws<ArgumentException>(() => button.OnClick.AddPersistentListener(counter, "Miss"));
    }
}
