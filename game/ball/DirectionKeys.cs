using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.Scene;

namespace Beatkeeper.Game.Ball;

/// <summary>
/// The keyboard's direction buttons: arrows or A/D/W send the goalkeeper left, right and up, Q and E
/// up-left and up-right; releasing any of them sends it back, like releasing an on-screen button.
/// </summary>
public sealed class DirectionKeys : Component
{
    public Goalkeeper goalkeeper = null!;

    protected override void Update()
    {
        if (Pressed(Key.Left) || Pressed(Key.A)) goalkeeper.GoLeft();
        if (Pressed(Key.Right) || Pressed(Key.D)) goalkeeper.GoRight();
        if (Pressed(Key.Up) || Pressed(Key.W)) goalkeeper.GoUP();
        if (Pressed(Key.Q)) goalkeeper.GoUpLeft();
        if (Pressed(Key.E)) goalkeeper.GoUpRight();

        if (Released(Key.Left) || Released(Key.A) || Released(Key.Right) || Released(Key.D) || Released(Key.Up)
            || Released(Key.W) || Released(Key.Q) || Released(Key.E))
            goalkeeper.GoBack();
    }

    private bool Pressed(Key key) => Input.GetKeyDown(key);

    private bool Released(Key key) => Input.GetKeyUp(key);
}
