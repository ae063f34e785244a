/*
 * Pins down what InputState reports once events queued on InputFeed are latched. Each Latch is one
 * frame: it empties the queue, carries held keys over, and gives presses, releases, pointer
 * movement and scroll for that frame alone. The tests queue events, latch, and then read, and Read
 * packs Held, Down and Up of one key into a tuple so that a whole frame is compared at once.
 */
using System.Numerics;
using Beatkeeper.Platform.Input;

namespace Beatkeeper.Platform.Tests.Input;

public class InputStateTests
{
    private readonly InputFeed _feed = new();
    private readonly InputState _state = new();

    [Fact]
    public void HeldKeyReadsDownOnceThenHeldThenUpOnce()
    {
        _feed.KeyDown(Key.A);
        _state.Latch(_feed);
        Assert.Equal((true, true, false), Read(Key.A));

        _feed.KeyDown(Key.A); // the system's key repeat
        _state.Latch(_feed);
        Assert.Equal((true, false, false), Read(Key.A));

        _feed.KeyUp(Key.A);
        _state.Latch(_feed);
        Assert.Equal((false, false, true), Read(Key.A));

        _state.Latch(_feed);
        Assert.Equal((false, false, false), Read(Key.A));
    }

    [Fact]
    public void TapWithinOneFrameReadsDownUpAndHeldThatFrameOnly()
    {
        _feed.KeyDown(Key.Space);
        _feed.KeyUp(Key.Space);
        _state.Latch(_feed);
        // The key is already up at the latch, yet it reads as held for this frame, so code that
        // only polls GetKey does not miss a quick tap.
        Assert.Equal((true, true, true), Read(Key.Space));
        Assert.True(_state.AnyKeyDown);

        _state.Latch(_feed);
        Assert.Equal((false, false, false), Read(Key.Space));
        Assert.False(_state.AnyKeyDown);
    }

    [Fact]
    public void ReleaseAndPressAgainWithinOneFrameStaysHeld()
    {
        _feed.KeyDown(Key.Left);
        _state.Latch(_feed);
        _feed.KeyUp(Key.Left);
        _feed.KeyDown(Key.Left);
        _state.Latch(_feed);
        // The same triple as for a tap, but here the key ends the frame down, so the next latch
        // leaves it held instead of idle.
        Assert.Equal((true, true, true), Read(Key.Left));

        _state.Latch(_feed);
        Assert.Equal((true, false, false), Read(Key.Left));
    }

    [Fact]
    public void EventsWaitForTheLatch()
    {
        _feed.KeyDown(Key.M);
        _feed.PointerMove(10, 20);
        Assert.False(_state.GetKey(Key.M));
        Assert.Equal(Vector2.Zero, _state.PointerPosition);

        _state.Latch(_feed);
        Assert.True(_state.GetKeyDown(Key.M));
        // Latching takes the events out of the queue; left there, they would be applied again in
        // the next frame.
        Assert.Equal(0, _feed.QueuedCount);
    }

    [Fact]
    public void ReleaseAllLetsGoOfEverythingHeld()
    {
        _feed.KeyDown(Key.D);
        _feed.PointerDown(PointerButton.Left);
        _state.Latch(_feed);

        // Like other events, the releases show only after the next latch, and they arrive as
        // ordinary key-up and button-up edges.
        _feed.ReleaseAll();
        _state.Latch(_feed);
        Assert.True(_state.GetKeyUp(Key.D));
        Assert.True(_state.GetPointerButtonUp(PointerButton.Left));
        Assert.False(_state.AnyKey);
    }

    [Fact]
    public void PointerButtonsFollowTheKeyRulesByEnumAndByNumber()
    {
        _feed.PointerMove(100, 50);
        _feed.PointerDown(PointerButton.Left);
        _state.Latch(_feed);
        Assert.True(_state.GetPointerButtonDown(0));
        Assert.True(_state.GetPointerButton(PointerButton.Left));
        Assert.False(_state.GetPointerButton(PointerButton.Right));
        // AnyKeyDown covers pointer buttons too, as no key has been touched here.
        Assert.True(_state.AnyKeyDown);

        _feed.PointerMove(130, 90);
        _feed.PointerMove(140, 80);
        _feed.PointerUp(PointerButton.Left);
        _state.Latch(_feed);
        Assert.Equal(new Vector2(140, 80), _state.PointerPosition);
        // The delta runs from the last frame's position to the final one: 140 - 100 = 40 and 80 -
        // 50 = 30. The stop at (130, 90) leaves no trace.
        Assert.Equal(new Vector2(40, 30), _state.PointerDelta);
        Assert.True(_state.GetPointerButtonUp(PointerButton.Left));
        Assert.False(_state.GetPointerButton(0));

        _state.Latch(_feed);
        Assert.Equal(Vector2.Zero, _state.PointerDelta);
    }

    /// <summary>
    /// Numbers outside the known buttons give false instead of an exception. Left is held during
    /// the check, so the result does not come from an idle pointer.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(99)]
    public void UnknownButtonNumbersReadFalse(int button)
    {
        _feed.PointerDown(PointerButton.Left);
        _state.Latch(_feed);
        Assert.False(_state.GetPointerButton(button));
        Assert.False(_state.GetPointerButtonDown(button));
    }

    [Fact]
    public void ScrollAddsUpWithinAFrameAndResetsAfter()
    {
        // Scroll steps within a frame are summed, 1 + 0.5 = 1.5, unlike pointer positions, where
        // the last one wins.
        _feed.Scroll(1);
        _feed.Scroll(0.5f);
        _state.Latch(_feed);
        Assert.Equal(1.5f, _state.ScrollDelta);

        _state.Latch(_feed);
        Assert.Equal(0f, _state.ScrollDelta);
    }

    [Fact]
    public void KeyNoneIsNeverHeld()
    {
        // Key.None stands for no key, so the event must not set AnyKeyDown either.
        _feed.KeyDown(Key.None);
        _state.Latch(_feed);
        Assert.False(_state.GetKey(Key.None));
        Assert.False(_state.AnyKeyDown);
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        // Warm up so the queue has grown to its working size.
        for (int i = 0; i < 3; i++) Frame();

        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int i = 0; i < 100; i++) Frame();
        }));

        // Queues the same events each time and latches them, so the queue returns to empty and
        // does not outgrow the size reached during warm-up.
        void Frame()
        {
            _feed.KeyDown(Key.W);
            _feed.PointerMove(1, 2);
            _feed.PointerDown(PointerButton.Left);
            _feed.Scroll(1);
            _feed.KeyUp(Key.W);
            _feed.PointerUp(PointerButton.Left);
            _state.Latch(_feed);
            _ = _state.GetKey(Key.W) && _state.AnyKey;
        }
    }

    private (bool Held, bool Down, bool Up) Read(Key key) => (_state.GetKey(key), _state.GetKeyDown(key), _state.GetKeyUp(key));
}
