/*
 * Binds to one field or property of a target object and reads and writes it by reflection. Changes
 * are found by polling: HasChanged compares the current value with lastValue, and ClearChangedFlag
 * takes a new baseline. All constructors end in the MemberInfo one, which resolves the accessors
 * and reads the first baseline.
 */
using System.Globalization;
using System.Reflection;

namespace Kestra.Game.Generic.PropertyBinding;

/// <summary>
/// One field or property of one object, read and written by name, that notices when its value changes: the
/// change is latched until <see cref="ClearChangedFlag"/>.
/// </summary>
public sealed class PB_ObservableProperty
{
    const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    readonly object target;
    readonly FieldInfo? _field;
    readonly PropertyInfo? _property;
    readonly MethodInfo? _getter, _setter;
    Type? propertyType;
    object? lastValue;
    bool hasChanged;

    public PB_ObservableProperty(object target, string memberName)
        : this(target, FindMember(target, memberName)) { }

    public PB_ObservableProperty(object target, FieldInfo field) : this(target, (MemberInfo)field) { }
    public PB_ObservableProperty(object target, PropertyInfo property) : this(target, (MemberInfo)property) { }

    public PB_ObservableProperty(object target, MemberInfo member)
    {
        this.target = target ?? throw new ArgumentNullException(nameof(target));
        switch (member)
        {
            case FieldInfo f: _field = f; break;
            case PropertyInfo p:
                _property = p;
                // Non-public accessors count too, so a property with a private setter is writable
                // here.
                _getter = p.GetGetMethod(nonPublic: true);
                _setter = p.GetSetMethod(nonPublic: true);
                break;
            default: throw new ArgumentException("Invalid property or field name: " + member?.Name, "memberName");
        }
        lastValue = Read();
        // Writes back the value just read, so construction runs a property's setter once, with
        // whatever side effects it has.
        Write(lastValue);
        hasChanged = false;
    }

    static MemberInfo FindMember(object target, string memberName)
    {
        var type = (target ?? throw new ArgumentNullException(nameof(target))).GetType();
        // A field wins over a property of the same name.
        return (MemberInfo?)type.GetField(memberName, Members) ?? type.GetProperty(memberName, Members)
            ?? throw new ArgumentException("Invalid property or field name: " + memberName, nameof(memberName));
    }

    public Type PropertyType => _field?.FieldType ?? _property!.PropertyType;

    /// <summary>A property with a setter, or a field that is not a constant.</summary>
    public bool canWrite => _field is not null ? !_field.IsLiteral : _setter is not null;

    public object? Value
    {
        get => Read();
        set
        {
            lastValue = value;
            Write(value);
            hasChanged = false;
        }
    }

    public bool HasChanged
    {
        get
        {
            if (hasChanged) return true;
            // Compares only when asked, so a value that changes and returns between two reads goes
            // unnoticed. Equals also misses changes made inside the same object, such as an item
            // added to a list that does not compare by content.
            hasChanged = !Equals(Read(), lastValue);
            return hasChanged;
        }
    }

    public void ClearChangedFlag()
    {
        hasChanged = false;
        lastValue = Read();
    }

    /// <summary>
    /// A property without a getter reads as null.
    /// </summary>
    object? Read() => _field is not null ? _field.GetValue(target) : _getter?.Invoke(target, null);

    void Write(object? value)
    {
        // Writing to a constant or a property without a setter is silently ignored.
        if (!canWrite) return;
        propertyType ??= PropertyType;
        // Convert.ChangeType cannot target Nullable types, hence the underlying one: the text
        // "2.5" for a float? member becomes 2.5f in any culture. A value that cannot be converted
        // throws.
        if (value is not null && !propertyType.IsInstanceOfType(value))
            value = Convert.ChangeType(value, Nullable.GetUnderlyingType(propertyType) ?? propertyType, CultureInfo.InvariantCulture);
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}
