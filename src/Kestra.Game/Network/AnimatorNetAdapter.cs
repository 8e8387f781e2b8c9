/*
 * Forwards calls to the one animator it is built with and keeps no parameter values itself, so a
 * read gives what that animator returns. K_EntitySerializer.Bind makes one, for owner and proxy
 * alike, when the object has a synced animator.
 */
using Kestra.Net;

namespace Kestra.Game.Network;

/// <summary>Lets the replicated animator parameters drive an engine animator; the typed forms resolve each parameter
/// once, the named ones look it up each call.</summary>
public sealed class AnimatorNetAdapter(Animator animator) : INetAnimator
{
    /// <summary>
    /// Existence is tested first, so a destroyed animator gives false before its active state is
    /// read; the other members forward without this test.
    /// </summary>
    public bool Enabled => animator.Exists() && animator.IsActiveAndEnabled;
    public void SetTrigger(string name) => animator.SetTrigger(name);
    public void SetFloat(string name, float value) => animator.SetFloat(name, value);
    public float GetFloat(string name) => animator.GetFloat(name);
    public void SetInteger(string name, int value) => animator.SetInteger(name, value);
    public int GetInteger(string name) => animator.GetInteger(name);
    public void SetBool(string name, bool value) => animator.SetBool(name, value);
    public bool GetBool(string name) => animator.GetBool(name);
    public void SetTrigger(AnimatorTrigger trigger) => animator.SetTrigger(trigger);
    public void SetFloat(AnimatorFloat parameter, float value) => animator.SetFloat(parameter, value);
    public void SetInteger(AnimatorInt parameter, int value) => animator.SetInteger(parameter, value);
    public void SetBool(AnimatorBool parameter, bool value) => animator.SetBool(parameter, value);
    /// <summary>
    /// Read from the animator each time, not cached here, so a changed version shows on the next
    /// read.
    /// </summary>
    public int? ParameterVersion => animator.ParameterVersion;
}
