using Kestra.Net;

namespace Kestra.Game.Network;

/// <summary>Lets the replicated animator parameters drive an engine animator.</summary>
public sealed class AnimatorNetAdapter(Animator animator) : INetAnimator
{
    public bool Enabled => animator.Exists() && animator.IsActiveAndEnabled;
    public void SetTrigger(string name) => animator.SetTrigger(name);
    public void SetFloat(string name, float value) => animator.SetFloat(name, value);
    public float GetFloat(string name) => animator.GetFloat(name);
    public void SetInteger(string name, int value) => animator.SetInteger(name, value);
    public int GetInteger(string name) => animator.GetInteger(name);
    public void SetBool(string name, bool value) => animator.SetBool(name, value);
    public bool GetBool(string name) => animator.GetBool(name);
}
