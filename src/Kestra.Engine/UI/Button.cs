namespace Kestra.Engine;

/// <summary>A button: a tap on it, or <see cref="Click"/> from code, calls its click handlers once.</summary>
public sealed class Button : InteractiveWidget, IPointerClickHandler
{
    readonly Handlers<Action> _clicked = new();

    public event Action Clicked { add => _clicked.Add(value); remove => _clicked.Remove(value); }

    /// <summary>Clicks the button as a tap would (a menu's submit); nothing happens while it is not interactable.</summary>
    public void Click()
    {
        if (IsInteractable) _clicked.Invoke(this, "click");
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData pointer) => Click();
}
