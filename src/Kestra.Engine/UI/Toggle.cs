namespace Kestra.Engine;

/// <summary>An on/off switch: a tap flips it; the change handlers run whenever it actually changes.</summary>
public sealed class Toggle : InteractiveWidget, IPointerClickHandler
{
    readonly Handlers<Action<bool>> _changed = new();
    bool _isOn;

    public event Action<bool> ValueChanged { add => _changed.Add(value); remove => _changed.Remove(value); }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            _changed.Invoke(value, this, "value-change");
        }
    }

    public void SetIsOnWithoutNotify(bool value) => _isOn = value;

    void IPointerClickHandler.OnPointerClick(PointerEventData pointer) => IsOn = !_isOn;
}
