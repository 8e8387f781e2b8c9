using System.Text.Json;
using SaveState = Kestra.Game.Profile.K_GoogleCloud.SaveState;

namespace Kestra.Game.Profile;

/// <summary>
/// The profile's fields, once: the key each is stored under, how it is written and read, and, for the plain text
/// fields, how screens reach them by name. The writer, the reader and the by-name access all go through this table.
/// </summary>
internal static class SaveStateFields
{
    /// <summary>One field of the profile.</summary>
    internal sealed class Field
    {
        internal Field(string key, Action<JsonObjectWriter, SaveState> write, Action<JsonElement, SaveState> read)
        {
            Key = key;
            Write = write;
            Read = read;
        }

        public string Key { get; }

        internal Action<JsonObjectWriter, SaveState> Write { get; }
        internal Action<JsonElement, SaveState> Read { get; }

        /// <summary>Set for the plain text fields that screens read and write by name.</summary>
        internal Func<SaveState, string?>? GetText { get; init; }
        internal Action<SaveState, string?>? SetText { get; init; }
    }

    /// <summary>Every field, in the order the text form writes them: the keys older readers expect, then the added keys.</summary>
    public static IReadOnlyList<Field> All { get; } =
    [
        Whole("GamesPlayed", s => s.GamesPlayed, (s, v) => s.GamesPlayed = v),
        Whole("PlayerStrength", s => s.PlayerStrength, (s, v) => s.PlayerStrength = v),
        Whole("PlayerAccuracy", s => s.PlayerAccuracy, (s, v) => s.PlayerAccuracy = v),
        Whole("PlayerSpeed", s => s.PlayerSpeed, (s, v) => s.PlayerSpeed = v),
        Number("PlayerExperience", s => s.PlayerExperience, (s, v) => s.PlayerExperience = v),
        Whole("UnspentPoints", s => s.UnspentPoints, (s, v) => s.UnspentPoints = v),
        Number("PlayerCoins", s => s.PlayerCoins, (s, v) => s.PlayerCoins = v),
        Text("PlayerOutfit", s => s.PlayerOutfit, (s, v) => s.PlayerOutfit = v),
        Text("PlayerSkin", s => s.PlayerSkin, (s, v) => s.PlayerSkin = v),
        Text("PlayerShorts", s => s.PlayerShorts, (s, v) => s.PlayerShorts = v),
        Text("PlayerSocks", s => s.PlayerSocks, (s, v) => s.PlayerSocks = v),
        Text("PlayerShoes", s => s.PlayerShoes, (s, v) => s.PlayerShoes = v),
        Text("PlayerHaircut", s => s.PlayerHaircut, (s, v) => s.PlayerHaircut = v),
        Whole("PlayerStamina", s => s.PlayerStamina, (s, v) => s.PlayerStamina = v),
        Encoded("ColorInfo", (json, key, s) => json.Packed(key, s.ColorInfo, static (text, v) => SaveStateText.AppendVector3(text, v)), (s, t) => s.ColorInfo = SaveStateText.DeserializeVector3(t)),
        Text("ColorHex", s => s.ColorHex, (s, v) => s.ColorHex = v),
        Encoded("UnlockedItems", (json, key, s) => json.Packed(key, s.UnlockedItems, static (text, v) => SaveStateText.AppendItemList(text, v)), (s, t) => s.UnlockedItems = SaveStateText.DeserializeItemString(t)),
        Text("TimeOfLastGift", s => s.TimeOfLastGift, (s, v) => s.TimeOfLastGift = v),
        Text("DecalName", s => s.DecalName, (s, v) => s.DecalName = v),
        Text("BallEffect", s => s.BallEffect, (s, v) => s.BallEffect = v),
        Text("Prop1", s => s.Prop1, (s, v) => s.Prop1 = v),
        Text("Prop2", s => s.Prop2, (s, v) => s.Prop2 = v),
        Text("Prop3", s => s.Prop3, (s, v) => s.Prop3 = v),
        Text("Prop4", s => s.Prop4, (s, v) => s.Prop4 = v),
        Encoded("ChallengeStats", (json, key, s) => json.Packed(key, s.ChallengeStats, static (text, v) => SaveStateText.AppendChallengeStats(text, v)), (s, t) => s.ChallengeStats = SaveStateText.DeserializeChallengeStats(t)),
        Whole("TrainingPoints", s => s.TrainingPoints, (s, v) => s.TrainingPoints = v),
        Text("TimeOfLastTrainingPoints", s => s.TimeOfLastTrainingPoints, (s, v) => s.TimeOfLastTrainingPoints = v),
        Encoded("CampaignProgress", (json, key, s) => json.Packed(key, s, static (text, v) => SaveStateText.AppendCampaignProgress(text, v)), (s, t) => SaveStateText.DeserializeCampaignProgress(t, s)),
        // Added keys: older readers skip keys they do not know. "EnemiesSeen" comes after "ChallengeStats",
        // which a file from before it was kept rebuilds it from.
        new("EnemiesSeen",
            (json, s) => json.Packed("EnemiesSeen", s.EnemiesSeen, static (text, v) => SaveStateText.AppendItemList(text, v)),
            (root, s) => s.EnemiesSeen = root.TryGetProperty("EnemiesSeen", out _)
                ? SaveStateText.DeserializeItemString(SaveStateText.GetSafeString(root, "EnemiesSeen"))
                : SaveStateText.EnemiesOf(s.ChallengeStats)),
        Text("InstallDate", s => s.InstallDate, (s, v) => s.InstallDate = v),
        // The offline shirt; a file from before it was kept wears the stored shirt offline too.
        new("PlayerOutfit2",
            (json, s) => json.Text("PlayerOutfit2", s.PlayerOutfit2),
            (root, s) => s.PlayerOutfit2 = root.TryGetProperty("PlayerOutfit2", out _) ? SaveStateText.GetSafeString(root, "PlayerOutfit2") : s.PlayerOutfit)
        {
            GetText = s => s.PlayerOutfit2,
            SetText = (s, v) => s.PlayerOutfit2 = v,
        },
        // Written only once set, so a new profile's text stays what older readers and writers know.
        new("FirstRunGranted",
            (json, s) => { if (s.FirstRunGranted) json.Number("FirstRunGranted", 1); },
            (root, s) => s.FirstRunGranted = SaveStateText.GetSafeWholeNumber(root, "FirstRunGranted") == 1),
    ];

    static readonly Dictionary<string, Field> TextFields = All.Where(f => f.GetText is not null).ToDictionary(f => f.Key, StringComparer.Ordinal);

    /// <summary>The plain text field named <paramref name="fieldName"/>, or null when the record has none of that name.</summary>
    internal static Field? TextField(string fieldName) => TextFields.GetValueOrDefault(fieldName);

    static Field Whole(string key, Func<SaveState, int> get, Action<SaveState, int> set) =>
        new(key, (json, s) => json.Number(key, get(s)), (root, s) => set(s, SaveStateText.GetSafeWholeNumber(root, key)));

    static Field Number(string key, Func<SaveState, double> get, Action<SaveState, double> set) =>
        new(key, (json, s) => json.Number(key, get(s)), (root, s) => set(s, SaveStateText.GetSafeNumber(root, key)));

    static Field Text(string key, Func<SaveState, string?> get, Action<SaveState, string?> set) =>
        new(key, (json, s) => json.Text(key, get(s)), (root, s) => set(s, SaveStateText.GetSafeString(root, key)))
        {
            GetText = get,
            SetText = set,
        };

    /// <summary>A field stored as a text that packs a list, a vector or the campaign; <paramref name="encode"/> writes it under the key.</summary>
    static Field Encoded(string key, Action<JsonObjectWriter, string, SaveState> encode, Action<SaveState, string> decode) =>
        new(key, (json, s) => encode(json, key, s), (root, s) => decode(s, SaveStateText.GetSafeString(root, key)));
}
