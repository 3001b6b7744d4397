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
        if (ControllerStartGame.index == 1) label.Text = Russian;
        else if (ControllerStartGame.index == 0) label.Text = English;
    }
}
