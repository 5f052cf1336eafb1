namespace Quelvar.Content.Templates.Level;

/// <summary>Every template of a level: player, train and carriages, barricades, guards, props, surroundings.</summary>
public static class LevelTemplates
{
    public static void Register()
    {
        PlayerTemplate.Register();
        TrainTemplates.Register();
        CarriageTemplates.Register();
        BarricadeTemplates.Register();
        GuardTemplates.Register();
        PropTemplates.Register();
        EnvironmentTemplates.Register();
        StationTemplates.Register();
        StandInTemplates.Register();
    }
}
