namespace Palimpsest.Platform.Accessibility;

/// <summary>The platform's roles and states in AT-SPI2's numbers (atspi-constants.h).</summary>
internal static class AtSpiMapping
{
    // a top-level window is a frame to screen readers: Orca follows frames' activation
    public static uint Role(AccessibleRole role) => role switch
    {
        AccessibleRole.Application => 75,
        AccessibleRole.Window => 23,
        AccessibleRole.Button => 43,
        AccessibleRole.Slider => 51,
        AccessibleRole.Label => 29,
        AccessibleRole.List => 31,
        AccessibleRole.ListItem => 32,
        AccessibleRole.Dialog => 16,
        AccessibleRole.Panel => 39,
        AccessibleRole.Image => 27,
        AccessibleRole.Notification => 101,
        _ => 67,
    };

    public static string RoleName(AccessibleRole role) => role switch
    {
        AccessibleRole.Application => "application",
        AccessibleRole.Window => "frame",
        AccessibleRole.Button => "push button",
        AccessibleRole.Slider => "slider",
        AccessibleRole.Label => "label",
        AccessibleRole.List => "list",
        AccessibleRole.ListItem => "list item",
        AccessibleRole.Dialog => "dialog",
        AccessibleRole.Panel => "panel",
        AccessibleRole.Image => "image",
        AccessibleRole.Notification => "notification",
        _ => "unknown",
    };

    public static string LocalizedRoleName(AccessibleRole role) => role switch
    {
        AccessibleRole.Application => "application",
        AccessibleRole.Window => "fenêtre",
        AccessibleRole.Button => "bouton",
        AccessibleRole.Slider => "curseur",
        AccessibleRole.Label => "étiquette",
        AccessibleRole.List => "liste",
        AccessibleRole.ListItem => "élément de liste",
        AccessibleRole.Dialog => "boîte de dialogue",
        AccessibleRole.Panel => "panneau",
        AccessibleRole.Image => "image",
        AccessibleRole.Notification => "notification",
        _ => "inconnu",
    };

    /// <summary>AT-SPI2 states of a single event ("focused") and their bit numbers.</summary>
    public static (string Name, int Bit) State(AccessibleStates state) => state switch
    {
        AccessibleStates.Active => ("active", 1),
        AccessibleStates.Checked => ("checked", 4),
        AccessibleStates.Enabled => ("enabled", 8),
        AccessibleStates.Focusable => ("focusable", 11),
        AccessibleStates.Focused => ("focused", 12),
        AccessibleStates.Modal => ("modal", 16),
        AccessibleStates.Selectable => ("selectable", 22),
        AccessibleStates.Selected => ("selected", 23),
        AccessibleStates.Showing => ("showing", 25),
        AccessibleStates.Visible => ("visible", 30),
        AccessibleStates.Checkable => ("checkable", 41),
        _ => ("", -1),
    };

    /// <summary>The state set as AT-SPI2's two 32-bit words; an enabled node is also sensitive (bit 24).</summary>
    public static uint[] StateSet(AccessibleView view)
    {
        var words = new uint[2];
        foreach (var state in Enum.GetValues<AccessibleStates>())
        {
            if (state == AccessibleStates.None || !view.Has(state)) continue;
            Mark(words, State(state).Bit);
            if (state == AccessibleStates.Enabled) Mark(words, 24);
        }
        if (view.Role == AccessibleRole.Slider) Mark(words, 14);
        return words;
    }

    private static void Mark(uint[] words, int bit)
    {
        if (bit >= 0) words[bit / 32] |= 1u << (bit % 32);
    }
}
