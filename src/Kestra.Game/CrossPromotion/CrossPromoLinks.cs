using Kestra.Services;
using Kestra.Game.Settings;

namespace Kestra.Game.CrossPromotion;

/// <summary>
/// The links the cross-promotion may use: https on the hosts of the "CrossPromo.AllowedHosts" setting only.
/// Everything it fetches or opens goes through here.
/// </summary>
public static class CrossPromoLinks
{
    static readonly WorldLocal<LinkPolicy?> _policy = new();

    public static LinkPolicy Policy
    {
        get => _policy.Value ??= new LinkPolicy(GameSettings.Get("CrossPromo.AllowedHosts").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        set => _policy.Value = value;
    }

    public static Uri? Check(string? link) => Policy.Check(link);
}
