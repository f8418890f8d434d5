namespace Brasshelm.Game.Content;

/// <summary>One upgrade bar of a rifle card: the stat, its first and last level, and the price of each level.</summary>
public sealed class UpgradeBarData
{
    /// <summary>clipsize, damage or zoom (part of the stored key "weapon_" + n + "_" + name).</summary>
    public string InventoryName { get; init; } = "";
    public int InitialValue { get; init; }
    public int FinalValue { get; init; }
    /// <summary>Index k: the price of reaching level k.</summary>
    public List<int> UpgradePrices { get; init; } = new();
}

/// <summary>One rifle card: its number, name, price and its three upgrade bars.</summary>
public sealed class RifleData
{
    public int Number { get; init; }
    public string Name { get; init; } = "";
    public string Blurb { get; init; } = "";
    public int Price { get; init; }
    public List<UpgradeBarData> Bars { get; init; } = new();

    public UpgradeBarData Bar(string inventoryName) => Bars.Find(b => b.InventoryName == inventoryName)
        ?? throw new ContentException($"rifles.json: rifle {Number} has no bar {inventoryName}");
}

/// <summary>One buy button of the item store: the items a pack adds and its price.</summary>
public sealed class PackData
{
    public int NumberOfItems { get; init; }
    public int Price { get; init; }
}

/// <summary>One page of the item store.</summary>
public sealed class StorePageData
{
    /// <summary>medic, airstrike or armour: which item the page's packs add.</summary>
    public string Kind { get; init; } = "";
    public string Title { get; init; } = "";
    public List<PackData> Packs { get; init; } = new();
}

internal sealed class RiflesFile
{
    public List<RifleData> Rifles { get; init; } = new();
}

internal sealed class StorePacksFile
{
    public List<StorePageData> Pages { get; init; } = new();
}

/// <summary>
/// The prices of the front end: the rifles with their upgrade bars and the item store's packs, read
/// from the embedded JSON files and checked entry by entry.
/// </summary>
public sealed class StoreContent
{
    public const int RifleCount = 3;
    public static readonly string[] BarNames = { "clipsize", "damage", "zoom" };
    public static readonly string[] PageKinds = { "medic", "airstrike", "armour" };
    /// <summary>A bar is drawn as level × 0.2, so five levels fill it.</summary>
    public const int MaxLevel = 5;
    /// <summary>The scope's narrowest view is 40 − (5 × zoom + 15) degrees: zoom 5 would close it.</summary>
    public const int MaxZoomLevel = 4;
    public const int MaxPacksPerPage = 3;
    public const int MaxPrice = 1_000_000;
    public const int MaxItemsPerPack = 99;

    private static StoreContent? _loaded;
    private static readonly object Gate = new();

    public required IReadOnlyList<RifleData> Rifles { get; init; }
    public required IReadOnlyList<StorePageData> Pages { get; init; }

    /// <summary>Rifle n (1 … <see cref="RifleCount"/>).</summary>
    public RifleData Rifle(int number) => Rifles[number - 1];

    public StorePageData Page(string kind) => Pages.First(p => p.Kind == kind);

    /// <summary>The embedded prices, read and checked once.</summary>
    public static StoreContent Load()
    {
        lock (Gate)
            return _loaded ??= Parse(MissionContent.Resource("rifles.json"), MissionContent.Resource("store_packs.json"));
    }

    public static StoreContent Parse(string riflesJson, string packsJson)
    {
        var rifles = MissionContent.Read<RiflesFile>("rifles.json", riflesJson).Rifles;
        var pages = MissionContent.Read<StorePacksFile>("store_packs.json", packsJson).Pages;
        CheckRifles(rifles);
        CheckPages(pages);
        return new StoreContent { Rifles = rifles, Pages = pages };
    }

    private static void CheckRifles(List<RifleData> rifles)
    {
        const string f = "rifles.json";
        if (rifles.Count != RifleCount) throw new ContentException($"{f}: needs exactly {RifleCount} rifles, has {rifles.Count}");
        for (int i = 0; i < rifles.Count; i++)
        {
            var r = rifles[i];
            string at = $"{f}: rifles[{i}]";
            if (r.Number != i + 1) throw new ContentException($"{at}: number {r.Number} must be {i + 1}");
            if (string.IsNullOrWhiteSpace(r.Name)) throw new ContentException($"{at}: name is empty");
            // Rifle 1 is owned from the start; the others are bought, so they cost something.
            if (r.Number == 1 ? r.Price != 0 : r.Price < 1 || r.Price > MaxPrice)
                throw new ContentException($"{at}: price {r.Price} must be {(r.Number == 1 ? "0 (owned from the start)" : $"1 … {MaxPrice}")}");
            if (r.Bars.Count != BarNames.Length || BarNames.Any(n => r.Bars.Count(b => b.InventoryName == n) != 1))
                throw new ContentException($"{at}: bars must be exactly one each of {string.Join(", ", BarNames)}");
            foreach (var b in r.Bars) CheckBar($"{at}: bar {b.InventoryName}", b);
        }
    }

    private static void CheckBar(string at, UpgradeBarData b)
    {
        int top = b.InventoryName == "zoom" ? MaxZoomLevel : MaxLevel;
        if (b.InitialValue < 1 || b.InitialValue > b.FinalValue || b.FinalValue > top)
            throw new ContentException($"{at}: needs 1 <= initial_value ({b.InitialValue}) <= final_value ({b.FinalValue}) <= {top}");
        if (b.UpgradePrices.Count != b.FinalValue + 1)
            throw new ContentException($"{at}: upgrade_prices needs {b.FinalValue + 1} entries (index = level), has {b.UpgradePrices.Count}");
        for (int k = 0; k < b.UpgradePrices.Count; k++)
        {
            int p = b.UpgradePrices[k];
            bool bought = k > b.InitialValue;
            if (bought ? p < 1 || p > MaxPrice : p != 0)
                throw new ContentException($"{at}: upgrade_prices[{k}] = {p} must be {(bought ? $"1 … {MaxPrice}" : "0 (a level that is never bought)")}");
        }
    }

    private static void CheckPages(List<StorePageData> pages)
    {
        const string f = "store_packs.json";
        if (pages.Count != PageKinds.Length || PageKinds.Any(k => pages.Count(p => p.Kind == k) != 1))
            throw new ContentException($"{f}: pages must be exactly one each of {string.Join(", ", PageKinds)}");
        foreach (var p in pages)
        {
            string at = $"{f}: page {p.Kind}";
            if (string.IsNullOrWhiteSpace(p.Title)) throw new ContentException($"{at}: title is empty");
            if (p.Packs.Count < 1 || p.Packs.Count > MaxPacksPerPage) throw new ContentException($"{at}: needs 1 … {MaxPacksPerPage} packs, has {p.Packs.Count}");
            for (int i = 0; i < p.Packs.Count; i++)
            {
                var k = p.Packs[i];
                if (k.NumberOfItems < 1 || k.NumberOfItems > MaxItemsPerPack) throw new ContentException($"{at}: packs[{i}]: number_of_items {k.NumberOfItems} must be 1 … {MaxItemsPerPack}");
                if (k.Price < 1 || k.Price > MaxPrice) throw new ContentException($"{at}: packs[{i}]: price {k.Price} must be 1 … {MaxPrice}");
            }
        }
    }
}
