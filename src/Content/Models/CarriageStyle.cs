using Quelvar.Engine;

namespace Quelvar.Content.Models;

/// <summary>Sides of a carriage that carry a barricade.</summary>
[Flags]
public enum BarricadeSides
{
    None = 0,
    Left = 1,
    Right = 2,
    Both = Left | Right,
}

/// <summary>How one kind of carriage looks: paint, barricade sides and its decoration.</summary>
internal sealed record CarriageStyle(string TrainType, Color Paint, Color Trim, BarricadeSides Sides, CarriageDecor Decor);

internal enum CarriageDecor { Plain, Lanterns, Awning, Crates, Barrels, Container, Logs, Ammo, Banner, Benches }

internal static class CarriageStyles
{
    public const string Locomotive = "TrainLevel0ne";

    private static readonly CarriageStyle[] All =
    [
        new(Locomotive, Palette.Red, Palette.GoldColor, BarricadeSides.None, CarriageDecor.Plain),
        new("CarrageBase", Palette.Red, Palette.White, BarricadeSides.Both, CarriageDecor.Lanterns),
        new("CarrageLeftBarricade", Palette.Blue, Palette.White, BarricadeSides.Left, CarriageDecor.Lanterns),
        new("CarrageRightBarricade", Palette.Green, Palette.White, BarricadeSides.Right, CarriageDecor.Lanterns),
        new("CarrageVendor", Palette.Yellow, Palette.Red, BarricadeSides.Left, CarriageDecor.Awning),
        new("CarriageCargo_1", Palette.WoodDark, Palette.Yellow, BarricadeSides.Left, CarriageDecor.Crates),
        new("CarriageCargo_2", Palette.Orange, Palette.Black, BarricadeSides.Right, CarriageDecor.Barrels),
        new("CarriageCargo_3", Palette.Teal, Palette.White, BarricadeSides.Both, CarriageDecor.Container),
        new("CarriageCargo_4", Palette.Purple, Palette.Yellow, BarricadeSides.Left, CarriageDecor.Logs),
        new("WeaponVendor", Palette.Olive, Palette.Yellow, BarricadeSides.Right, CarriageDecor.Ammo),
        new("BannerBaseCarrige", Palette.Pink, Palette.GoldColor, BarricadeSides.Both, CarriageDecor.Banner),
        new("CarriageStandart", Palette.White, Palette.Teal, BarricadeSides.Both, CarriageDecor.Benches),
    ];

    public static IReadOnlyList<string> Names { get; } = All.Select(s => s.TrainType).ToArray();

    public static CarriageStyle? Find(string trainType)
    {
        foreach (var s in All) if (s.TrainType == trainType) return s;
        return null;
    }
}
