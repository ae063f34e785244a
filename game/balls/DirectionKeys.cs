using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Balls;

/// <summary>
/// The goalkeeper's six direction actions (keys, D-pad, left stick), like the six on-screen direction
/// buttons: a press sends the goalkeeper that way; letting go sends it back to the direction still held
/// (the latest pressed), or to the middle when none is.
/// </summary>
public sealed class DirectionKeys : Component
{
    private static readonly InputAction[] Directions =
    [
        InputAction.GoLeft, InputAction.GoRight, InputAction.GoUp, InputAction.GoUpLeft, InputAction.GoUpRight, InputAction.GoMiddle,
    ];

    public Goalkeeper goalkeeper = null!;

    // The directions held, oldest first.
    private readonly List<InputAction> held = new(Directions.Length);

    protected override void Update()
    {
        var actions = Actions;
        bool released = false;
        foreach (var direction in Directions)
        {
            if (actions.Pressed(direction))
            {
                held.Remove(direction);
                held.Add(direction);
                Go(direction);
            }

            if (actions.Released(direction))
            {
                held.Remove(direction);
                released = true;
            }
        }

        if (!released) return;

        // Back first: a move under way ignores any other move until its button is let go.
        goalkeeper.GoBack();
        if (held.Count > 0) Go(held[^1]);
    }

    protected override void OnDisable() => held.Clear();

    private void Go(InputAction direction)
    {
        switch (direction)
        {
            case InputAction.GoLeft: goalkeeper.GoLeft(); break;
            case InputAction.GoRight: goalkeeper.GoRight(); break;
            case InputAction.GoUp: goalkeeper.GoUP(); break;
            case InputAction.GoUpLeft: goalkeeper.GoUpLeft(); break;
            case InputAction.GoUpRight: goalkeeper.GoUpRight(); break;
            default: goalkeeper.GoBack(); break;
        }
    }
}
