namespace Quelvar.Content.Templates.Enemies;

/// <summary>Registers the zombie and effect templates.</summary>
public static class EnemyContent
{
    public static void Register()
    {
        ZombieTemplates.Register();
        EffectTemplates.Register();
    }
}
