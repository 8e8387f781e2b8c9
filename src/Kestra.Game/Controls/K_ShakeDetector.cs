/*
 * Tells shaking from steady tilt by subtracting a running average from the accelerometer reading,
 * and sends one bus event per unbroken shake. OnFrame samples only when its countdown has run out;
 * frames in between keep the last verdict and add their time while it is shaking. A quiet sample
 * ends the shake, and the next strong one restarts the clock and allows another send.
 */
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;

namespace Kestra.Game.Controls;

/// <summary>Sends the power-shot request once the device has been shaken for a second.</summary>
public class K_ShakeDetector : Component
{
    public float AccelerometerUpdateInterval = 0.017f;
    public float LowPassKernelWidthInSeconds = 1;
    public float ShakeDetectionThreshold = 2;
    public float ShakeEventThreshold = 1;
    public float CheckInterval = 0.1f;

    bool _eventSend;
    float _lowPassFilterFactor;
    Vector3 _lowPassValue, _acceleration, _deltaAcceleration;
    float _intervalCheck;

    public bool IsShaking { get; private set; }
    public float ShakeTimeTotal { get; private set; }
    public float PreviousShakeTime { get; private set; }

    protected override void OnStart()
    {
        _lowPassFilterFactor = AccelerometerUpdateInterval / LowPassKernelWidthInSeconds;
        // Squared once here so that OnFrame can compare it with LengthSquared without taking a
        // root: the default 2 becomes 4.
        ShakeDetectionThreshold *= ShakeDetectionThreshold;
        _lowPassValue = Input.Acceleration;
    }

    protected override void OnFrame()
    {
        if (_intervalCheck <= 0)
        {
            _intervalCheck = CheckInterval;
            _acceleration = World.Input.Acceleration;
            // With the defaults the factor is 0.017 / 1, so each sample moves the average 1.7%
            // towards the reading.
            _lowPassValue += (_acceleration - _lowPassValue) * Mathx.Clamp01(_lowPassFilterFactor);
            _deltaAcceleration = _acceleration - _lowPassValue;
            if (_deltaAcceleration.LengthSquared() < ShakeDetectionThreshold)
            {
                IsShaking = false;
                return;
            }
            if (!IsShaking)
            {
                PreviousShakeTime = 0;
                _eventSend = false;
            }
            IsShaking = true;
        }
        else
        {
            _intervalCheck -= World.Time.Delta;
            if (!IsShaking) return;
        }
        ShakeTimeTotal += World.Time.Delta;
        PreviousShakeTime += World.Time.Delta;
        if (PreviousShakeTime >= ShakeEventThreshold && !_eventSend)
        {
            _eventSend = true;
            Grid.GameManager.CurrentInstance.EventManager.Send(MatchEvents.ShakeDevice);
        }
    }
}
