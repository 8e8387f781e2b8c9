using Kestra.Game.Catalogue;
using Kestra.Game.Generic;
using Kestra.Game.Player;
using Kestra.Game.Profile;

namespace Kestra.Game.Campaign;

/// <summary>
/// The enemy characters of the game and the catalogue items their outfits are made of, read from the game's
/// content: the single-match pool, the campaign's possible enemies, its final enemy and the boss's own record.
/// </summary>
public sealed partial class CharacterRoster
{
    public const string ItemsResource = "Content/Characters/Items.json";
    public const string RosterResource = "Content/Characters/Roster.json";
    public const string BossAssetName = "Genzo";

    static readonly WorldLocal<CharacterRoster?> _current = new();
    static readonly WorldLocal<bool> _loadFailed = new();

    // Positions in the roster file by asset name, the same for every roster of the files.
    readonly Dictionary<string, int> _byAsset;
    readonly List<K_EnemyCharacter> _characters;

    CharacterRoster(List<ShopItemInfo> items, List<K_EnemyCharacter> characters, K_EnemyCharacter[] single,
        K_EnemyCharacter[] possible, K_EnemyCharacter final, K_EnemyCharacter genzo, Links links)
    {
        Items = items;
        Characters = characters;
        SingleMatchCharacter = single;
        PossibleEnemies = possible;
        FinalEnemy = final;
        Genzo = genzo;
        _characters = characters;
        _byAsset = links.ByAsset;
    }

    public IReadOnlyList<ShopItemInfo> Items { get; }
    public IReadOnlyList<K_EnemyCharacter> Characters { get; }
    /// <summary>The opponents a single match draws from.</summary>
    public IReadOnlyList<K_EnemyCharacter> SingleMatchCharacter { get; }
    /// <summary>The pool a fresh campaign ladder is drawn from.</summary>
    public IReadOnlyList<K_EnemyCharacter> PossibleEnemies { get; }
    public K_EnemyCharacter FinalEnemy { get; }
    /// <summary>The boss's record, named "Genzo".</summary>
    public K_EnemyCharacter Genzo { get; }

    public K_EnemyCharacter? Find(string assetName) => _byAsset.TryGetValue(assetName, out int at) ? _characters[at] : null;

    /// <summary>
    /// This world's roster, read from the content on first use. Broken content is logged once and gives none, so
    /// the menus carry on without opponents rather than fail.
    /// </summary>
    public static CharacterRoster? Current
    {
        get
        {
            if (_current.Value is { } roster || _loadFailed.Value) return _current.Value;
            try { return _current.Value = Load(); }
            catch (FormatException ex)
            {
                _loadFailed.Value = true;
                Log.Error(ex.Message);
                return null;
            }
        }
    }

    /// <summary>Reads the roster from the embedded content; a <see cref="FormatException"/> says what is wrong.</summary>
    public static CharacterRoster Load()
    {
        var (items, roster, links, problem) = Content.Value;
        if (problem is not null) throw new FormatException(problem);
        return Build(items, roster, links, problems: null);
    }

    // The content's two files as read, where their names lead, and what is wrong with them: they never change, so a
    // process reads and checks them once; each world builds its own roster from them, its records its own to change.
    // A class, not a tuple: a lazy tuple of four is a framework generic only the JIT could make, at the first boot.
    sealed record ReadContent(ItemFile Items, RosterFile Roster, Links Links, string? Problem);

    static readonly Lazy<ReadContent> Content = new(() =>
    {
        var items = ReadFile(ReadResource(ItemsResource), ItemsResource, ReadItemFile);
        var roster = ReadFile(ReadResource(RosterResource), RosterResource, ReadRosterFile);
        var links = new Links(items, roster);
        try
        {
            Build(items, roster, links, problems: []);
            return new(items, roster, links, null);
        }
        catch (FormatException ex) { return new(items, roster, links, ex.Message); }
    });

    /// <summary>
    /// Where the names of the two files lead, as positions in them (the first of a name, as the lookups always took):
    /// items by category and resource, and by resource alone with their count; characters by asset name.
    /// </summary>
    sealed class Links
    {
        // By category, then resource: a table keyed by a pair of category and name is a framework generic over the
        // game's enum, which only the JIT could make, at the first boot.
        public readonly Dictionary<string, int>[] ByResource = ByCategory(static () => new Dictionary<string, int>(StringComparer.Ordinal));
        public readonly Dictionary<string, (int Count, int First)> ByResourceName = new(StringComparer.Ordinal);
        public readonly Dictionary<string, int> ByAsset = new(StringComparer.Ordinal);

        public Links(ItemFile items, RosterFile roster)
        {
            for (int i = 0; i < items.Items.Count; i++)
            {
                var r = items.Items[i];
                ByResource[(int)r.Category].TryAdd(r.ResourceName, i);
                ByResourceName[r.ResourceName] = ByResourceName.TryGetValue(r.ResourceName, out var seen) ? (seen.Count + 1, seen.First) : (1, i);
            }
            for (int i = 0; i < roster.Characters.Count; i++) ByAsset.TryAdd(roster.Characters[i].AssetName, i);
        }
    }

    internal static string ReadResource(string name)
    {
        using var stream = typeof(CharacterRoster).Assembly.GetManifestResourceStream(name)
            ?? throw new FormatException($"{name}: the content file is missing.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    // ---- reading ----

    sealed record ItemFile(List<ItemRecord> Items);

    sealed record ItemRecord(int ItemID, string DisplayName, string DisplayName_Arabic, string ResourceName, string Description,
        ItemCategory Category, string Icon, int Price, float[] HairOffset, bool UnlockedByDefault, float DropChance);

    sealed record RosterFile(string[] SingleMatchCharacter, string[] PossibleEnemies, string FinalEnemy, string Genzo,
        List<CharacterRecord> Characters);

    sealed record CharacterRecord(string AssetName, int Id, string Name, string ArabicName, string Bio, string DES,
        DifficultySetting EasyDifficulty, DifficultySetting MediumDifficulty, DifficultySetting HardDifficulty,
        string Hair, string HairColor, string Shirt, string Shorts, string Shoes, string Skin, string Socks,
        string? Headgear, string? Prop1, string? Prop2, string? Prop3, string[] Drops);

    /// <summary>Builds a roster from the two content texts; every problem found is listed in one <see cref="FormatException"/>.</summary>
    public static CharacterRoster Parse(string itemsJson, string rosterJson) =>
        Parse(ReadFile(itemsJson, ItemsResource, ReadItemFile), ReadFile(rosterJson, RosterResource, ReadRosterFile));

    static CharacterRoster Parse(ItemFile items, RosterFile roster) => Build(items, roster, new Links(items, roster), problems: []);

    /// <summary>The roster of the two files; with a list for the problems, every check is made and any problem throws.</summary>
    static CharacterRoster Build(ItemFile itemFile, RosterFile rosterFile, Links links, List<string>? problems)
    {
        var items = ReadItems(itemFile, problems);
        var characters = ReadCharacters(rosterFile, items, links, problems);

        K_EnemyCharacter? Pick(string name, string list)
        {
            if (links.ByAsset.TryGetValue(name, out int at)) return characters[at];
            problems?.Add($"{list} names '{name}', which is not a character");
            return null;
        }
        K_EnemyCharacter[] PickAll(string[] names, string list) => [.. names.Select(n => Pick(n, list)).OfType<K_EnemyCharacter>()];

        var single = PickAll(rosterFile.SingleMatchCharacter, "SingleMatchCharacter");
        var possible = PickAll(rosterFile.PossibleEnemies, "PossibleEnemies");
        var final = Pick(rosterFile.FinalEnemy, "FinalEnemy");
        var genzo = Pick(rosterFile.Genzo, "Genzo");
        if (problems is null) return new CharacterRoster(items, characters, single, possible, final!, genzo!, links);
        if (rosterFile.SingleMatchCharacter.Length == 0) problems.Add("SingleMatchCharacter is empty: a single match needs an opponent");
        if (rosterFile.PossibleEnemies.Length < K_GoogleCloud.SaveState.CampaignLength)
            problems.Add($"PossibleEnemies has {rosterFile.PossibleEnemies.Length} characters; a campaign ladder needs {K_GoogleCloud.SaveState.CampaignLength}");
        if (rosterFile.PossibleEnemies.Distinct(StringComparer.Ordinal).Count() != rosterFile.PossibleEnemies.Length)
            problems.Add("PossibleEnemies names a character twice");
        if (rosterFile.Genzo != BossAssetName) problems.Add($"the boss's record must be named '{BossAssetName}', not '{rosterFile.Genzo}'");

        if (problems.Count > 0) throw new FormatException($"Character roster: {string.Join("; ", problems)}.");
        return new CharacterRoster(items, characters, single, possible, final!, genzo!, links);
    }

    static List<ShopItemInfo> ReadItems(ItemFile file, List<string>? problems)
    {
        if (problems is not null) CheckItems(file, problems);
        var items = new List<ShopItemInfo>(file.Items.Count);
        foreach (var r in file.Items)
        {
            items.Add(new ShopItemInfo
            {
                ItemID = r.ItemID,
                DisplayName = r.DisplayName,
                DisplayName_Arabic = r.DisplayName_Arabic,
                ResourceName = r.ResourceName,
                Description = r.Description,
                Category = r.Category,
                Icon = r.Icon,
                Price = r.Price,
                HairOffset = r.HairOffset.Length == 3 ? new Vector3(r.HairOffset[0], r.HairOffset[1], r.HairOffset[2]) : Vector3.Zero,
                UnlockedByDefault = r.UnlockedByDefault,
                DropChance = r.DropChance,
            });
        }
        return items;
    }

    static void CheckItems(ItemFile file, List<string> problems)
    {
        var ids = new HashSet<int>();
        var resources = ByCategory(static () => new HashSet<string>(StringComparer.Ordinal));
        foreach (var r in file.Items)
        {
            string where = $"item {r.ItemID} ('{r.DisplayName}')";
            if (!ids.Add(r.ItemID)) problems.Add($"{where}: the id is used twice");
            if (!resources[(int)r.Category].Add(r.ResourceName)) problems.Add($"{where}: another {r.Category} item has the resource '{r.ResourceName}'");
            if (r.HairOffset.Length != 3) problems.Add($"{where}: HairOffset needs three numbers");
            if (r.Price < 0) problems.Add($"{where}: a negative price");
        }
    }

    static List<K_EnemyCharacter> ReadCharacters(RosterFile file, List<ShopItemInfo> items, Links links, List<string>? problems)
    {
        var assets = problems is null ? null : new HashSet<string>(StringComparer.Ordinal);
        var ids = problems is null ? null : new HashSet<int>();
        var characters = new List<K_EnemyCharacter>(file.Characters.Count);
        foreach (var r in file.Characters)
        {
            // Named only where the problems are looked for.
            string where = problems is null ? "" : $"character '{r.AssetName}'";
            if (problems is not null) CheckCharacter(r, where, assets!, ids!, problems);

            ShopItemInfo? Item(ItemCategory category, string? resource, string slot, bool optional = false)
            {
                if (resource is null)
                {
                    if (!optional) problems?.Add($"{where}: {slot} is missing");
                    return null;
                }
                if (links.ByResource[(int)category].TryGetValue(resource, out int at)) return items[at];
                problems?.Add($"{where}: {slot} names '{resource}', which is no {category} item");
                return null;
            }
            ShopItemInfo? Drop(string resource)
            {
                int found = links.ByResourceName.TryGetValue(resource, out var named) ? named.Count : 0;
                if (resource.Length > 0 && found == 1) return items[named.First];
                problems?.Add($"{where}: the drop '{resource}' names {(found == 0 ? "no item" : "more than one item")}");
                return null;
            }

            characters.Add(new K_EnemyCharacter
            {
                AssetName = r.AssetName,
                Id = r.Id,
                Name = r.Name,
                ArabicName = r.ArabicName,
                Bio = r.Bio,
                DES = r.DES,
                EasyDifficulty = Copy(r.EasyDifficulty),
                MediumDifficulty = Copy(r.MediumDifficulty),
                HardDifficulty = Copy(r.HardDifficulty),
                Hair = Item(ItemCategory.Haircut, r.Hair, "Hair"),
                HairColor = GameUtils.HexToRGB(r.HairColor),
                Shirt = Item(ItemCategory.Outfit, r.Shirt, "Shirt"),
                Shorts = Item(ItemCategory.Shorts, r.Shorts, "Shorts"),
                Shoes = Item(ItemCategory.Shoes, r.Shoes, "Shoes"),
                Skin = Item(ItemCategory.Skin, r.Skin, "Skin"),
                Socks = Item(ItemCategory.Socks, r.Socks, "Socks"),
                Headgear = Item(ItemCategory.Prop, r.Headgear, "Headgear", optional: true),
                Prop1 = Item(ItemCategory.Prop, r.Prop1, "Prop1", optional: true),
                Prop2 = Item(ItemCategory.Prop, r.Prop2, "Prop2", optional: true),
                Prop3 = Item(ItemCategory.Prop, r.Prop3, "Prop3", optional: true),
                Drops = [.. r.Drops.Select(Drop).OfType<ShopItemInfo>()],
            });
        }
        return characters;
    }

    static void CheckCharacter(CharacterRecord r, string where, HashSet<string> assets, HashSet<int> ids, List<string> problems)
    {
        if (r.AssetName.Length == 0) problems.Add("a character has no AssetName");
        else if (!assets.Add(r.AssetName)) problems.Add($"{where}: the name is used twice");
        // Zero marks an empty ladder slot in the profile, so it can't be an enemy's id.
        if (r.Id <= 0) problems.Add($"{where}: the id must be above 0");
        else if (!ids.Add(r.Id)) problems.Add($"{where}: the id {r.Id} is used twice");
        if (r.Name.Length == 0) problems.Add($"{where}: no English name");
        if (r.ArabicName.Split(';') is not [{ Length: > 0 }, { Length: > 0 }]) problems.Add($"{where}: the Arabic name needs two parts separated by ';'");
        CheckStats(r.EasyDifficulty, "EasyDifficulty");
        CheckStats(r.MediumDifficulty, "MediumDifficulty");
        CheckStats(r.HardDifficulty, "HardDifficulty");
        if (!IsHexColour(r.HairColor)) problems.Add($"{where}: HairColor '{r.HairColor}' is not six upper-case hex digits");

        void CheckStats(DifficultySetting s, string block)
        {
            foreach (var (stat, v) in new[] { ("Strength", s.Strength), ("Speed", s.Speed), ("Precision", s.Precision), ("Stamina", s.Stamina) })
                if (v is < 0 or > 100) problems.Add($"{where}: {block}.{stat} is {v}, outside 0..100");
        }
    }

    // One table a category, by its value: the categories are numbered from 0 in the order of their names.
    static T[] ByCategory<T>(Func<T> make)
    {
        var tables = new T[CategoryNames.Length];
        for (int i = 0; i < tables.Length; i++) tables[i] = make();
        return tables;
    }

    static DifficultySetting Copy(DifficultySetting s) => new() { Strength = s.Strength, Speed = s.Speed, Precision = s.Precision, Stamina = s.Stamina };

    static bool IsHexColour(string text) => text.Length == 6 && text.All(c => GameUtils.HexToInt(c) >= 0);
}
