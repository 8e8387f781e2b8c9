/*
 * Pairs a component with a member name and resolves the name by reflection on each call. Nothing
 * is cached, so both fields may be changed between calls. GetMemberType and GetProperty throw when
 * the member is missing or of the wrong kind, while GetMethod returns null.
 */
using System.Reflection;

namespace Kestra.Game.Generic.PropertyBinding;

/// <summary>One field or property of one component, named for a binding.</summary>
public sealed class PB_ComponentMemberInfo
{
    const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public Component? Component;
    public string MemberName = "";

    public PB_ComponentMemberInfo() { }

    public PB_ComponentMemberInfo(Component? component, string memberName)
    {
        Component = component;
        MemberName = memberName;
    }

    /// <summary>
    /// Accepts members of any kind, including methods and events, so a true result does not promise
    /// that GetProperty succeeds. Private members declared in a base class are not found.
    /// </summary>
    public bool IsValid => Component is not null && !string.IsNullOrEmpty(MemberName) && Component.GetType().GetMember(MemberName, Members).Length > 0;

    /// <summary>The field's, property's, method's return or event's handler type of the member.</summary>
    public Type GetMemberType()
    {
        var member = FindMember();
        return member switch
        {
            FieldInfo f => f.FieldType,
            PropertyInfo p => p.PropertyType,
            MethodInfo m => m.ReturnType,
            EventInfo e => e.EventHandlerType ?? throw new InvalidCastException("Invalid member type."),
            _ => throw new InvalidCastException("Invalid member type."),
        };
    }

    /// <summary>The named public method, or null.</summary>
    public MethodInfo? GetMethod()
    {
        if (Component is null || string.IsNullOrEmpty(MemberName)) return null;
        // Sees public methods only. An overloaded name is ambiguous and gives null, just as a
        // missing one does.
        try { return Component.GetType().GetMethod(MemberName, BindingFlags.Instance | BindingFlags.Public); }
        catch (AmbiguousMatchException) { return null; }
    }

    /// <summary>An observable view of the named field or property.</summary>
    public PB_ObservableProperty GetProperty()
    {
        var member = FindMember();
        if (member is not (FieldInfo or PropertyInfo)) throw new InvalidCastException("Member " + MemberName + " is not an observable field or property");
        // Component cannot be null here, since FindMember has already thrown in that case.
        return new PB_ObservableProperty(Component!, member);
    }

    MemberInfo FindMember()
    {
        var members = Component?.GetType().GetMember(MemberName ?? "", Members) ?? [];
        if (members.Length == 0)
            throw new MissingMemberException("Member not found: " + (Component?.GetType().Name ?? "[Missing ComponentType]") + "." + MemberName);
        // Where several members share the name, such as overloads, the first one reflection
        // returns is used.
        return members[0];
    }

    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}.{1}",
        Component is null ? "[Missing ComponentType]" : Component.GetType().Name,
        string.IsNullOrEmpty(MemberName) ? "[Missing MemberName]" : MemberName);
}
