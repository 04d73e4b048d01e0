using System.Globalization;
using Palimpsest.App;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Settings;
using static Palimpsest.App.Widgets;

namespace Palimpsest.HomeScreen;

/// <summary>Builds Home's "Réglages" button and "Canvas/Settings", the panel of the visitor's settings: a card over a
/// darkened backdrop with a heading, a scrolling column of rows (a caption above a slider or a button, and the value) and
/// "Fermer". The rows are the UI layer's sliders and buttons, so that the keyboard reaches them as it reaches any other.</summary>
public static class SettingsPanel
{
    public const string Path = "Canvas/Settings";
    public const string OpenButtonPath = "Canvas/Container/Settings Button";
    public const string CloseButtonPath = Path + "/Card/Close";
    public const string RowsPath = Path + "/Card/Scroll View/Viewport/Content";

    public const string OpenCaption = "Réglages";
    public const string Heading = "Réglages";
    public const string CloseCaption = "Fermer";

    public const string GazeRow = "Sélection par le regard";
    public const string SpeechRow = "Vitesse de lecture";
    public const string TextRow = "Taille du texte";
    public const string ContrastRow = "Contraste élevé";
    public const string MotionRow = "Animations réduites";

    public const string GazeOff = "Désactivée";
    public const string On = "Activé";
    public const string Off = "Désactivé";
    public const string MotionOn = "Activées";
    public const string MotionOff = "Désactivées";
    public const string MotionSystem = "Système";

    /// <summary>Steps of the sliders: gaze off, then 0.5 s to 3 s by 0.5 s; 0.5 to 2 times the pace by 0.25; 100 % to 200 %
    /// by the text size's step.</summary>
    public const double DwellStep = 0.5;
    public const double RateStep = 0.25;

    public static readonly float GazeSteps = (float)(VisitorSettings.MaxDwellSeconds / DwellStep);
    public static readonly float RateSteps = (float)((VisitorSettings.MaxSpeechRate - VisitorSettings.MinSpeechRate) / RateStep);
    public static readonly float TextSteps = (VisitorSettings.MaxTextPercent - VisitorSettings.MinTextPercent) / (float)TextSize.StepPercent;

    public const float CardWidth = 1100f;
    public const float Margin = 40f;
    public const float Inset = 56f;

    private static readonly CultureInfo French = CultureInfo.GetCultureInfo("fr-FR");

    public static string RowPath(string row) => RowsPath + "/" + row;

    public static string DwellText(double? seconds) => seconds is { } s ? s.ToString("0.#", French) + " s" : GazeOff;
    public static string RateText(double rate) => "× " + rate.ToString("0.##", French);
    public static string TextSizeText(int percent) => percent.ToString(French) + "\u202F%";
    public static string ContrastText(ContrastTheme theme) => theme == ContrastTheme.High ? On : Off;
    public static string MotionText(bool? reduced) => reduced switch { true => MotionOn, false => MotionOff, null => MotionSystem };

    /// <summary>The button that opens the panel, between the brand and the counter.</summary>
    public static void BuildOpenButton(SceneObject container) =>
        TextButton("Settings Button", container, TopRight, new Vector2(-CardTemplate.Margin - 440f - 28f, -52f), new Vector2(230f, 112f),
            OpenCaption, Palette.Cream, Palette.Ink, 28f);

    public static SceneObject Build(SceneObject canvas)
    {
        var root = Filling("Settings", canvas);
        var backdrop = Filling("Backdrop", root);
        backdrop.Fill(Palette.Backdrop.WithAlpha(Palette.BackdropAlpha));
        backdrop.AddComponent<Platform.UI.Button>().Colors = new ColorBlock(Color.White, Color.White, Color.White, Color.White);

        var card = At("Card", root, Centre, Vector2.Zero, new Vector2(CardWidth, 900f));
        card.Fill(Palette.Cream);
        At("Accent", card, TopLeft, Vector2.Zero, new Vector2(CardWidth, 8f)).Fill(Palette.Terracotta).RaycastTarget = false;
        LabelAt("Heading", card, TopLeft, new Vector2(Inset, -40f), new Vector2(CardWidth - 2f * Inset, 70f), Heading, 52f, Palette.Ink,
            FontStyle.Bold);
        var rows = ScrollView(card);
        Row(rows, GazeRow, slider: GazeSteps);
        Row(rows, SpeechRow, slider: RateSteps);
        Row(rows, TextRow, slider: TextSteps);
        Row(rows, ContrastRow, slider: null);
        Row(rows, MotionRow, slider: null);
        TextButton("Close", card, BottomRight, new Vector2(-Inset, 36f), new Vector2(220f, 76f), CloseCaption, Palette.Terracotta,
            Palette.Cream, 30f);

        // the panel's own layout sizes its labels to their text, both ways
        foreach (var fitter in root.GetComponentsInChildren<ContentSizeFitter>(includeInactive: true))
            if (fitter.SceneObject.GetComponent<Text>() is not null) fitter.Enabled = false;
        root.AddComponent<SettingsLayout>();
        root.AddComponent<SettingsControl>();
        return root;
    }

    private static void Row(SceneObject rows, string name, float? slider)
    {
        var row = At(name, rows, TopLeft, Vector2.Zero, new Vector2(CardWidth - 2f * Inset, 130f));
        LabelAt("Caption", row, TopLeft, Vector2.Zero, new Vector2(CardWidth - 2f * Inset, 40f), name, 30f, Palette.Ink, FontStyle.Bold);
        // a slider shows its value beside it; a button that switches shows it as its caption
        if (slider is not { } steps)
        {
            // read by the setting it changes, its caption (the setting's state) as its description
            TextButton("Button", row, TopLeft, Vector2.Zero, new Vector2(300f, 64f), "", Palette.Sand, Palette.Ink, 28f).SceneObject.ReadAs(name);
            return;
        }
        Widgets.Slider("Slider", row, TopLeft, Vector2.Zero, new Vector2(700f, 56f), 0f, steps, wholeNumbers: true).SceneObject.ReadAs(name);
        var value = LabelAt("Value", row, TopRight, Vector2.Zero, new Vector2(240f, 56f), "", 30f, Palette.Ink, alignment: TextAnchor.MiddleRight);
        value.HorizontalOverflow = HorizontalWrapMode.Overflow;
    }
}
