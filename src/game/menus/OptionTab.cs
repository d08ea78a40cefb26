using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>A tab of the options screen: its button, its page and the page's controls, row by row.</summary>
public sealed class OptionTab
{
    public OptionTab(string title, OptionControl tab, SceneObject page)
    {
        Title = title;
        Tab = tab;
        Page = page;
    }

    public string Title { get; }
    public OptionControl Tab { get; }
    public SceneObject Page { get; }
    public List<List<OptionControl>> Rows { get; } = new();

    /// <summary>Puts this tab's settings back to their defaults.</summary>
    public Action? Reset { get; set; }
}
