/*
 * Describes the look of every carriage type in one fixed table, with paint, trim, floor, barricade
 * sides and decoration per row. Find fetches a row by type name, and Names exposes the names in
 * table order, so adding a row extends both.
 */
using Quelvar.Engine;

namespace Quelvar.Content.Models;

/// <summary>Sides of a carriage that carry a barricade.</summary>
[Flags]
public enum BarricadeSides
{
    None = 0,
    Left = 1,
    Right = 2,
    /// <summary>
    /// Equals 3, so a bit test for Left or for Right also succeeds on Both.
    /// </summary>
    Both = Left | Right,
}

/// <summary>How one kind of carriage looks: paint, barricade sides and its decoration.</summary>
internal sealed record CarriageStyle(string TrainType, Color Paint, Color Trim, BarricadeSides Sides, CarriageDecor Decor, Color Floor);

internal enum CarriageDecor { Plain, Lanterns, Bunting, Crates, Barrels, Container, Logs, Ammo, Banner, Benches }

internal static class CarriageStyles
{
    /// <summary>
    /// The character before "ne" is the digit zero, and Find compares exactly, so the spelling is
    /// part of the key.
    /// </summary>
    public const string Locomotive = "TrainLevel0ne";

    /// <summary>
    /// Must stay above Names: static initialisers run in textual order, and Names reads this array
    /// while the class is being initialised.
    /// </summary>
    private static readonly CarriageStyle[] All =
    [
        new(Locomotive, Palette.Red, Palette.GoldColor, BarricadeSides.None, CarriageDecor.Plain, Palette.MetalDark),
        new("CarrageBase", Palette.Red, Palette.White, BarricadeSides.Both, CarriageDecor.Lanterns, Palette.WoodLight),
        new("CarrageLeftBarricade", Palette.Blue, Palette.White, BarricadeSides.Left, CarriageDecor.Lanterns, Palette.WoodLight),
        new("CarrageRightBarricade", Palette.Green, Palette.White, BarricadeSides.Right, CarriageDecor.Lanterns, Palette.WoodLight),
        new("CarrageVendor", Palette.Yellow, Palette.Red, BarricadeSides.Left, CarriageDecor.Bunting, Palette.Rgb(0xE2, 0xB4, 0x78)),
        new("CarriageCargo_1", Palette.WoodDark, Palette.Yellow, BarricadeSides.Left, CarriageDecor.Crates, Palette.Wood),
        new("CarriageCargo_2", Palette.Orange, Palette.Black, BarricadeSides.Right, CarriageDecor.Barrels, Palette.Rgb(0x9C, 0xA2, 0xAA)),
        new("CarriageCargo_3", Palette.Teal, Palette.White, BarricadeSides.Both, CarriageDecor.Container, Palette.Rgb(0x86, 0xA8, 0xA6)),
        new("CarriageCargo_4", Palette.Purple, Palette.Yellow, BarricadeSides.Left, CarriageDecor.Logs, Palette.Rgb(0xB0, 0x7E, 0x4E)),
        new("WeaponVendor", Palette.Olive, Palette.Yellow, BarricadeSides.Right, CarriageDecor.Ammo, Palette.Rgb(0x8E, 0x96, 0x7A)),
        new("BannerBaseCarrige", Palette.Pink, Palette.GoldColor, BarricadeSides.Both, CarriageDecor.Banner, Palette.Rgb(0xE8, 0xB0, 0x90)),
        new("CarriageStandart", Palette.White, Palette.Teal, BarricadeSides.Both, CarriageDecor.Benches, Palette.Rgb(0xA8, 0xB4, 0xC4)),
    ];

    /// <summary>
    /// Copied from the table once, at class initialisation.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = All.Select(s => s.TrainType).ToArray();

    /// <summary>
    /// Scans the twelve rows with an ordinal, case-sensitive comparison and returns null for an
    /// unknown name, so callers have to handle a missing style.
    /// </summary>
    public static CarriageStyle? Find(string trainType)
    {
        foreach (var s in All) if (s.TrainType == trainType) return s;
        return null;
    }
}
