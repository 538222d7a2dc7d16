using System.Globalization;
using Quillon.Player.Resources;

namespace Quillon.Player.Tests.StoryEngine;

/// <summary>
/// A module that writes what the engine asks of it to the harness transcript. It handles the commands
/// <see cref="Handles"/> accepts with an event that records "NAME fire ID", and asks for the resources
/// <see cref="Needs"/> names.
/// </summary>
public sealed class RecordingModule(string name, List<string> transcript)
    : Engine.IModule, Engine.IInputModule, Engine.IUseVariablesModule, Engine.IUseSettingsModule, Engine.IRequireStopModule
{
    public string Name { get; } = name;

    /// <summary>Commands this module schedules; none by default.</summary>
    public Func<Command, bool> Handles { get; set; } = _ => false;

    /// <summary>Handled commands after which a new section starts, so play stops there.</summary>
    public Func<Command, bool> Stops { get; set; } = _ => false;

    /// <summary>A resource name a command needs (loaded as a <see cref="TextResource"/>), or none.</summary>
    public Func<Command, string?> Needs { get; set; } = _ => null;

    public bool Busy { get; set; }

    /// <summary>Whether taps offered to this module are taken.</summary>
    public bool TakesInput { get; set; }

    /// <summary>Record every frame's update with its time.</summary>
    public bool RecordUpdates { get; set; }

    /// <summary>The resources handed to the last Begin.</summary>
    public IResourcesListR? Resources { get; private set; }

    public List<float> UpdateTimes { get; } = new();

    public void SetEnabled(bool enabled) => transcript.Add($"{Name} enabled {enabled}");

    public void PrepareResources(IReadOnlyList<Command> commands, IResourcesListW resources)
    {
        transcript.Add($"{Name} prepare {commands.Count}");
        foreach (var command in commands)
        {
            if (Needs(command) is { } resource)
                resources.Add<TextResource>(resource);
        }
    }

    public bool Apply(Animator animator, Command command, IResourcesListR resources)
    {
        if (!Handles(command))
            return false;
        animator.AddEvent(command.id, command.startTime, _ => transcript.Add($"{Name} fire {command.id}"));
        if (Stops(command))
            animator.AddSection();
        return true;
    }

    public void Begin(Animator animator, IReadOnlyList<Command> commands, IResourcesListR resources)
    {
        Resources = resources;
        transcript.Add($"{Name} begin {commands.Count}");
    }

    public void UpdateModule(Animator animator, float deltaTime)
    {
        UpdateTimes.Add(deltaTime);
        if (RecordUpdates)
            transcript.Add(string.Create(CultureInfo.InvariantCulture, $"{Name} update {deltaTime:0.###}"));
    }

    public bool IsBusy() => Busy;

    public bool OnInput(int x, int y, int screenWidth, int screenHeight)
    {
        transcript.Add(string.Create(CultureInfo.InvariantCulture, $"{Name} input {x},{y} {(TakesInput ? "taken" : "passed")}"));
        return TakesInput;
    }

    public void VariablesChanged(IReadOnlyDictionary<string, string> variables) =>
        transcript.Add($"{Name} vars {string.Join(",", variables.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value))}");

    public void ApplySettings(UserSettings settings) =>
        transcript.Add(string.Create(CultureInfo.InvariantCulture, $"{Name} settings {settings.mainVolume}"));

    public void Stop() => transcript.Add($"{Name} stop");
}
