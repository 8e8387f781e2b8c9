using Kestra.Game.Generic;

namespace Kestra.Game.Settings;

/// <summary>
/// Sends the game's analytics events, each with one text parameter. It lives in a scene; objects that outlive
/// the scene (the ads manager) send through <see cref="Send"/>, which never reaches a destroyed instance.
/// </summary>
public sealed class FirebaseEvents : Component
{
    static readonly ManagerSlot<FirebaseEvents?> _ins = new();

    /// <summary>The scene's instance; null once it has been destroyed with its scene.</summary>
    public static FirebaseEvents? ins
    {
        get => _ins.Value is { } live && live.Exists() ? live : null;
        private set => _ins.Value = value;
    }

    protected override void OnStart() => ins = this;

    protected override void OnDestroyed()
    {
        if (_ins.Value == this) ins = null;
    }

    public void LogEvent(string eventname, string parametername, string parametervalue) =>
        PlatformServices.Analytics.LogEvent(eventname, parametername, parametervalue);

    /// <summary>Logs an event: the analytics service, which the scene's instance would send to as well.</summary>
    public static void Send(string eventname, string parametername, string parametervalue) =>
        PlatformServices.Analytics.LogEvent(eventname, parametername, parametervalue);
}
