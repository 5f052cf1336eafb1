namespace Quelvar.Engine.RaylibHost;

/// <summary>The regular and bold faces of the UI font, loaded from the fonts folder beside the executable.</summary>
public sealed class FontSet : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    private FontTexture? _regularTexture, _boldTexture;

    private FontSet(FontFace regular, FontFace bold)
    {
        Regular = regular;
        Bold = bold;
        Measurer = new RaylibTextMeasurer(regular, bold);
    }

    internal FontFace Regular { get; }
    internal FontFace Bold { get; }
    public RaylibTextMeasurer Measurer { get; }

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "fonts");

    /// <summary>Loads both faces (CPU only, safe without a window). A missing bold face falls back to the regular one.</summary>
    public static FontSet? Load(string? folder = null)
    {
        folder ??= DefaultFolder;
        var regular = FontFace.Load(Path.Combine(folder, RegularFile));
        if (regular == null) return null;
        var bold = FontFace.Load(Path.Combine(folder, BoldFile)) ?? regular;
        return new FontSet(regular, bold);
    }

    /// <summary>Uploads the atlases; needs the window's GL context.</summary>
    internal void Upload()
    {
        _regularTexture ??= new FontTexture(Regular);
        _boldTexture ??= ReferenceEquals(Bold, Regular) ? _regularTexture : new FontTexture(Bold);
    }

    internal FontTexture RegularTexture => _regularTexture ?? throw new InvalidOperationException("Fonts are not uploaded.");
    internal FontTexture BoldTexture => _boldTexture ?? throw new InvalidOperationException("Fonts are not uploaded.");

    public void Dispose()
    {
        _regularTexture?.Dispose();
        if (!ReferenceEquals(_boldTexture, _regularTexture)) _boldTexture?.Dispose();
        _regularTexture = _boldTexture = null;
        Regular.Dispose();
        Bold.Dispose();
    }
}
