/*
 * Keeps the tuning values and running state for recognising a shake. The public fields can be set
 * from outside, while the shaking flag and its two times can be read by other code but set only in
 * this class.
 */
#pragma warning disable CS0169, CS0649, CS0414 // surface only; bodies follow
namespace Kestra.Game;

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
}
