/*
 * Binds two component members by resolving each into an observable property, writing the source's
 * value to the target once, then polling the source in OnFrame and copying when it reports a
 * change. The enable and start callbacks go through a check that keeps an empty component quiet,
 * while code can set both ends and call Bind itself. Unbind drops the resolved properties, so the
 * next Bind looks them up afresh.
 */
using System.Globalization;

namespace Kestra.Game.Generic.PropertyBinding;

/// <summary>
/// Copies one component member to another whenever the source changes, through a format string when the target
/// is text and the source is not. Bound while enabled.
/// </summary>
public class PB_PropertyBinding : Component
{
    public PB_ComponentMemberInfo DataSource = new();
    public PB_ComponentMemberInfo DataTarget = new();
    public string FormatString = "";

    PB_ObservableProperty? _sourceProperty, _targetProperty;
    bool _useFormatString;
    bool _isBound;

    public bool IsBound => _isBound;

    protected override void OnEnabled() => BindWhenConfigured();
    protected override void OnStart() => BindWhenConfigured();
    protected override void OnDisabled() => Unbind();
    protected override void OnDestroyed() => Unbind();

    // A binding still being set up (nothing named yet) waits for its configuration.
    void BindWhenConfigured()
    {
        // One filled field out of the four is enough to go on: a source without a target reaches
        // Bind, which logs the error.
        if (DataSource.Component is null && DataTarget.Component is null && string.IsNullOrEmpty(DataSource.MemberName) && string.IsNullOrEmpty(DataTarget.MemberName)) return;
        Bind();
    }

    public void Bind()
    {
        // OnEnabled and OnStart can both arrive here; the second call must not resolve and copy
        // again.
        if (_isBound) return;
        if (!DataSource.IsValid || !DataTarget.IsValid)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Invalid data binding configuration - Source:{0}, Target:{1}", DataSource, DataTarget));
            return;
        }
        _sourceProperty = DataSource.GetProperty();
        _targetProperty = DataTarget.GetProperty();
        // Both ends must resolve; otherwise the component stays unbound and OnFrame does nothing.
        _isBound = _sourceProperty is not null && _targetProperty is not null;
        if (!_isBound) return;
        // Decided once per bind, so a FormatString first filled in afterwards takes effect only
        // after Unbind and Bind.
        _useFormatString = _targetProperty!.PropertyType == typeof(string) && _sourceProperty!.PropertyType != typeof(string) && !string.IsNullOrEmpty(FormatString);
        _targetProperty.Value = FormatValue(_sourceProperty!.Value);
    }

    /// <summary>
    /// A null source gives a null host here, which the overload rejects with ArgumentNullException.
    /// </summary>
    public static PB_PropertyBinding Bind(Component sourceComponent, string sourceProperty, Component targetComponent, string targetProperty) =>
        Bind(sourceComponent?.SceneObject!, sourceComponent!, sourceProperty, targetComponent, targetProperty);

    public static PB_PropertyBinding Bind(SceneObject hostObject, Component sourceComponent, string sourceProperty, Component targetComponent, string targetProperty)
    {
        ArgumentNullException.ThrowIfNull(hostObject);
        ArgumentNullException.ThrowIfNull(sourceComponent);
        ArgumentNullException.ThrowIfNull(targetComponent);
        if (string.IsNullOrEmpty(sourceProperty)) throw new ArgumentNullException(nameof(sourceProperty));
        if (string.IsNullOrEmpty(targetProperty)) throw new ArgumentNullException(nameof(targetProperty));
        // Both ends are still empty while the component is added, hence the explicit Bind once
        // they are set.
        var binding = hostObject.AddComponent<PB_PropertyBinding>();
        binding.DataSource = new PB_ComponentMemberInfo(sourceComponent, sourceProperty);
        binding.DataTarget = new PB_ComponentMemberInfo(targetComponent, targetProperty);
        binding.Bind();
        return binding;
    }

    public virtual void Unbind()
    {
        _sourceProperty = null;
        _targetProperty = null;
        _isBound = false;
    }

    protected override void OnFrame()
    {
        if (!_isBound || !_sourceProperty!.HasChanged) return;
        _targetProperty!.Value = FormatValue(_sourceProperty.Value);
        _sourceProperty.ClearChangedFlag();
    }

    public object? FormatValue(object? value)
    {
        if (!_useFormatString) return value;
        // Invariant culture keeps the text alike on every machine: 1.5 through "{0} s" gives "1.5
        // s", and null gives " s".
        try { return string.Format(CultureInfo.InvariantCulture, FormatString, value); }
        catch (FormatException e)
        {
            Log.Error($"The binding's format \"{FormatString}\" failed: {e.Message}");
            Enabled = false;
            return value;
        }
    }
}
