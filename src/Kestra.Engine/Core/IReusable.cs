namespace Kestra.Engine;

/// <summary>
/// A component whose object a <see cref="TemplatePool"/> may hand out again. A template is pooled only when every
/// component of its tree either implements this or is an engine part its owner's reset answers for.
/// </summary>
public interface IReusable
{
    /// <summary>
    /// Puts back, before the object is handed out again, every field the component's hooks change (and the state of
    /// the engine parts it drives: colours, effects, bodies) to what the template gave it. The pool restores the
    /// transforms, active and enabled flags, then replays the lifecycle from creation as for a new instance.
    /// </summary>
    void ResetForReuse();
}
