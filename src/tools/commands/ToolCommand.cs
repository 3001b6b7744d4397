namespace Pelvrin.Tools.Commands;

/// <summary>A sub-command of the executable, chosen by the first argument (<c>levels check</c>, for example).</summary>
public sealed record ToolCommand(string Name, string Summary, Func<IReadOnlyList<string>, int> Run);
