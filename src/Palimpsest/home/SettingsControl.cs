using Palimpsest.App;
using Palimpsest.Platform.Accessibility;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Settings;

namespace Palimpsest.HomeScreen;

/// <summary>Opens and closes Home's settings panel and ties its rows to the visitor's settings: a slider or a button
/// changes a setting (saved at once), and every row shows what the run uses, including what the command line set.</summary>
/// <remarks>The contrast and reduced-motion rows only store their choice; the scenes read it.</remarks>
public sealed class SettingsControl : Component
{
    private SettingsStore? store;
    private IDisposable? escape;
    private Slider? gaze, speech, textSize;
    private Text? gazeValue, speechValue, textValue, contrastCaption, motionCaption;

    protected override void OnCreated()
    {
        store = SettingsStore.Of(Engine);
        SceneContract.Find<Button>(this, SettingsPanel.OpenButtonPath)?.OnClick.AddListener(Open);
        SceneContract.Find<Button>(this, SettingsPanel.CloseButtonPath)?.OnClick.AddListener(Close);
        SceneContract.Find<Button>(this, SceneObject, "Backdrop")?.OnClick.AddListener(Close);
        gaze = Slider(SettingsPanel.GazeRow, out gazeValue, step => store.Change(s => s with
        {
            GazeDwellSeconds = step < 0.5f ? null : Math.Round(step) * SettingsPanel.DwellStep,
        }));
        speech = Slider(SettingsPanel.SpeechRow, out speechValue, step => store.Change(s => s with
        {
            SpeechRate = VisitorSettings.MinSpeechRate + Math.Round(step) * SettingsPanel.RateStep,
        }));
        textSize = Slider(SettingsPanel.TextRow, out textValue, step => store.Change(s => s with
        {
            TextPercent = VisitorSettings.MinTextPercent + (int)MathF.Round(step) * TextSize.StepPercent,
        }));
        contrastCaption = Switch(SettingsPanel.ContrastRow, () => store.Change(s => s with
        {
            Contrast = s.Contrast == ContrastTheme.High ? ContrastTheme.Normal : ContrastTheme.High,
        }));
        motionCaption = Switch(SettingsPanel.MotionRow, () => store.Change(s => s with
        {
            ReducedMotion = s.ReducedMotion switch { null => true, true => false, false => null },
        }));
        store.Changed += Show;
        escape = InputSystem.Of(Engine).Claims.Add(ClaimLayer.Panel, () => IsActiveAndEnabled && SceneObject.ActiveInHierarchy,
            key => key == Key.Escape && CloseByKey(), this);
        Show(store.Current);
        SceneObject.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (store is not null) store.Changed -= Show;
        escape?.Dispose();
    }

    public bool IsOpen => SceneObject.ActiveSelf;

    public void Open()
    {
        if (store is not null) Show(store.Current);
        SceneObject.SetActive(true);
    }

    public void Close() => SceneObject.SetActive(false);

    private bool CloseByKey()
    {
        Close();
        return true;
    }

    private Slider? Slider(string row, out Text? value, Action<float> changed)
    {
        var slider = SceneContract.Find<Slider>(this, SceneObject, RowIn(row) + "/Slider");
        value = SceneContract.Find<Text>(this, SceneObject, RowIn(row) + "/Value");
        slider?.OnValueChanged.AddListener(changed);
        return slider;
    }

    private Text? Switch(string row, Action pressed)
    {
        SceneContract.Find<Button>(this, SceneObject, RowIn(row) + "/Button")?.OnClick.AddListener(pressed);
        return SceneContract.Find<Text>(this, SceneObject, RowIn(row) + "/Button/Text");
    }

    private static string RowIn(string row) => SettingsPanel.RowPath(row)[(SettingsPanel.Path.Length + 1)..];

    private void Show(VisitorSettings settings)
    {
        gaze?.SetValueWithoutNotify(settings.GazeDwellSeconds is { } d ? (float)Math.Round(d / SettingsPanel.DwellStep) : 0f);
        speech?.SetValueWithoutNotify((float)Math.Round((settings.SpeechRate - VisitorSettings.MinSpeechRate) / SettingsPanel.RateStep));
        textSize?.SetValueWithoutNotify((settings.TextPercent - VisitorSettings.MinTextPercent) / (float)TextSize.StepPercent);
        Set(gazeValue, SettingsPanel.DwellText(settings.GazeDwellSeconds));
        Set(speechValue, SettingsPanel.RateText(settings.SpeechRate));
        Set(textValue, SettingsPanel.TextSizeText(settings.TextPercent));
        Set(contrastCaption, SettingsPanel.ContrastText(settings.Contrast));
        Set(motionCaption, SettingsPanel.MotionText(settings.ReducedMotion));
    }

    // the label shows the value; the control beside it (the slider) or around it (the button) tells screen readers
    private static void Set(Text? label, string value)
    {
        if (label is null) return;
        if (label.Value != value) label.Value = value;
        var row = label.Transform.Parent;
        var control = row?.Find("Slider")?.SceneObject ?? row?.SceneObject;
        if (control?.GetComponent<AccessibleInfo>() is { } info && info.Description != value) info.Description = value;
    }
}
