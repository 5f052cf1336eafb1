namespace Quelvar.Balance;

/// <summary>What one try made of one stage: won at the first attempt or not, and how the player stood after the win.</summary>
public sealed record StageResult(
    int World, int Stage, string Kind, bool FirstTryWon, int Attempts, bool Won,
    float Health, float MaxHealth, float BarricadesLeft, int CoinsHeld, float FightSeconds, string Bought)
{
    public const string Prefix = "STAGE ";

    public string ToLine() => Prefix + System.Text.Json.JsonSerializer.Serialize(this);

    public static StageResult? Parse(string line) =>
        line.StartsWith(Prefix, StringComparison.Ordinal) ? System.Text.Json.JsonSerializer.Deserialize<StageResult>(line[Prefix.Length..]) : null;
}
