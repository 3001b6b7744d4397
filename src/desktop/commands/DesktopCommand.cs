namespace Pelvrin.Desktop.Commands;

/// <summary>A sub-command of the executable, chosen by the first argument (<c>levels check</c>, for example).</summary>
public sealed record DesktopCommand(string Name, string Summary, Func<IReadOnlyList<string>, int> Run);
