#pragma warning disable CS0169, CS0649, CS0414 // surface only; bodies follow
namespace Kestra.Game;

/// <summary>The flick zone: a quick flick becomes a shot while holding the ball, else a slide while running.</summary>
public class K_FlickArea : Component, IPointerDownHandler, IPointerUpHandler
{
    Vector2 _startPos;
    float _flickStartTime;

    public float FlickTimeout = 0.5f;
    public float FlickMinimumDistance = 25;
    public K_GoalArea? GoalArea;
    public Camera? TrailCamera;
    public TrailRenderer? FlickTrail;
    public SceneObject? scrpite;

    public void OnPointerDown(PointerEventData pointer) { }
    public void OnPointerUp(PointerEventData pointer) { }
}
