namespace Kestra.Game.Managers;

/// <summary>The iOS reminder's texts; the iOS build schedules nothing.</summary>
public sealed class IOSNotifications : Component
{
    public string[] titleVariations = [];
    public string[] textVariations = [];
}
