using Pelvrin.Platform.Ui;

/// <summary>The received label of the shop's one-time buttons, by the language index (0 English, 1 Russian).</summary>
public static class ReceivedLabel
{
    public const string English = "Receive";
    public const string Russian = "Получать";

    /// <summary>Sets the label for the current language index; any other index leaves it as it is.</summary>
    public static void Apply(Label? label)
    {
        if (label == null) return;
        if (ControllerStartGame.index is not (0 or 1)) return;
        // From now on the label is the received one: its offer text no longer follows the language.
        if (label.GetComponent<LocalizedText>() is { } offerText) offerText.Enabled = false;
        label.Text = ControllerStartGame.index == 1 ? Russian : English;
    }
}
