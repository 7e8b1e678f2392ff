using System.Numerics;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Game.Kitchen;

/// <summary>
/// The player's steering input: the last direction reported on the joystick channel (x along the world x axis,
/// y along the world z axis, length 0 to 1), with a switch that freezes it at zero.
/// </summary>
public class InputHandler : Component
{
    // The name the joystick input is known by, kept letter for letter.
#pragma warning disable IDE1006
    [SerializeField] private Vector2 controllerInputs;
#pragma warning restore IDE1006

    /// <summary>Whether direction reports are taken; while false the stored direction stays zero.</summary>
    [SerializeField] internal bool _canTakeInput = true;

    /// <summary>The last direction taken (zero while input is off).</summary>
    public Vector2 ControllerInputs => controllerInputs;

    public bool CanTakeInput => _canTakeInput;

    /// <summary>Handler of the joystick's direction channel.</summary>
    public void GetControllerInputs(Vector2 input) => controllerInputs = _canTakeInput ? input : Vector2.Zero;

    /// <summary>
    /// Handler of the input switches (camera, level manager, inventory). Either way the stored direction drops to
    /// zero, so a stick held while input was switched counts only once it reports again.
    /// </summary>
    public void EnableInput(bool enable)
    {
        _canTakeInput = enable;
        controllerInputs = Vector2.Zero;
    }
}
