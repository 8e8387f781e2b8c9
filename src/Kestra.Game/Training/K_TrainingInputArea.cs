namespace Kestra.Game.Training;

/// <summary>The training panel's touch area: a finger going down is a tap; a short, long enough swipe a flick.</summary>
public sealed class K_TrainingInputArea : Component, IPointerDownHandler, IPointerUpHandler
{
    public K_TrainingPanel? Panel;

    public void OnPointerDown(PointerEventData pointer)
    {
        if (!Panel.Exists()) return;
        Panel!.OnPointerDown(pointer);
        Panel.ReportUserTap(pointer);
    }

    public void OnPointerUp(PointerEventData pointer) => Panel?.OnPointerUp(pointer);
}
