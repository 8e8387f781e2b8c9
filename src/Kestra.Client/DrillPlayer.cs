using System.Numerics;
using Kestra.Engine;
using Kestra.Game.Content;
using Kestra.Game.Training;

namespace Kestra.Client;

/// <summary>
/// Plays the running training drill as a person would, through the screen: flicks up and down for strength, fast
/// taps for speed, taps on the shown target for precision, and for stamina the slider held up between taps.
/// </summary>
internal sealed class DrillPlayer(World world)
{
    const int TapFinger = 0, SliderFinger = 1;
    const float FlickPixels = 220;

    K_TrainingDrill? _drill;
    bool _wasActive, _fingerDown, _flickUp = true;
    int _frame;

    /// <summary>A drill ran and has ended.</summary>
    public bool Done => _wasActive && _drill is { Active: false };

    public void Feed(InputDevice device)
    {
        if (_drill is null || !_drill.Exists())
        {
            foreach (var drill in world.FindObjectsOfType<K_TrainingDrill>())
                if (drill.Active) _drill = drill;
            if (_drill is null) return;
        }
        if (!_drill.Active)
        {
            if (_fingerDown) device.Release(TapFinger);
            _fingerDown = false;
            return;
        }
        _wasActive = true;
        _frame++;
        switch (_drill)
        {
            case K_StrengthTraining: Flick(device); break;
            case K_PrecisionTraining precision: TapTarget(device, precision); break;
            case K_StaminaTraining stamina: Swim(device, stamina); break;
            default: Tap(device, InputCentre()); break;
        }
    }

    Vector2 InputCentre() =>
        world.FindObject(GameContent.TrainingInputName)?.GetComponent<RectTransform>()?.ScreenRect.Center ?? new Vector2(960, 540);

    void Tap(InputDevice device, Vector2 at)
    {
        if (_fingerDown) device.Release(TapFinger, at);
        else device.Press(TapFinger, at);
        _fingerDown = !_fingerDown;
    }

    void Flick(InputDevice device)
    {
        var from = InputCentre() - new Vector2(0, _flickUp ? FlickPixels / 2 : -FlickPixels / 2);
        if (!_fingerDown)
        {
            device.Press(TapFinger, from);
            _fingerDown = true;
            return;
        }
        device.Release(TapFinger, from + new Vector2(0, _flickUp ? FlickPixels : -FlickPixels));
        _fingerDown = false;
        _flickUp = !_flickUp;
    }

    void TapTarget(InputDevice device, K_PrecisionTraining precision)
    {
        if (precision.CurrentTarget < 0 || precision.Targets[precision.CurrentTarget] is not { } target) return;
        Tap(device, target.RectTransform.ScreenRect.Center);
    }

    // Push the slider to its top, let go, then tap while it is still above full power.
    void Swim(InputDevice device, K_StaminaTraining stamina)
    {
        var slider = stamina.SwimSlider?.RectTransform.ScreenRect;
        switch (_frame % 3)
        {
            case 0 when slider is { } rect: device.Press(SliderFinger, new Vector2(rect.Center.X, rect.YMax - 1)); break;
            case 1: if (device.IsDown(SliderFinger)) device.Release(SliderFinger); device.Press(TapFinger, InputCentre()); break;
            case 2: device.Release(TapFinger, InputCentre()); break;
        }
    }
}
