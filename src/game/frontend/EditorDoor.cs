/// <summary>
/// The start panel's way into the level editor, shown only when the program is started with <c>--editor</c>: the
/// editor is a tool outside the game, which the program that has it sets here.
/// </summary>
public static class EditorDoor
{
    [ThreadStatic] private static Action? _open;

    /// <summary>Opens the editor; null: no editor button.</summary>
    public static Action? Open { get => _open; set => _open = value; }
}
