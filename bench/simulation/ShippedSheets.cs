using Lanes.Builder;
using Lanes.Tests;

namespace Lanes.Bench;

/// <summary>Serves the battle the sheets of the checkout, straight from their sources.</summary>
public static class ShippedSheets
{
    public static void Install() =>
        BattleSheets.Use(sheet => CsvSheet.ReadFile(Checkout.PathOf($"content/sheets/{sheet}.csv")).ToJson());
}
