using Canopy.Engine.Persistence;

namespace Canopy.Engine.Options;

/// <summary>
/// One of a few named choices, kept as the int index of the choice; an index out of range reads
/// as the nearest choice. Names are what the report writes, captions what a screen shows.
/// </summary>
public sealed class ChoiceOption : Option
{
    private readonly string[] names;
    private readonly string[] captions;

    public ChoiceOption(string name, string section, string label, string[] choices, string[] captions, int defaultIndex, string? key = null)
        : base(name, section, label, key)
    {
        if (choices.Length == 0 || choices.Length != captions.Length || (uint)defaultIndex >= (uint)choices.Length)
        {
            throw new ArgumentException($"option {name}: choices, captions and default do not agree");
        }

        names = choices;
        this.captions = captions;
        Default = defaultIndex;
    }

    public int Default { get; }

    public int Count => names.Length;

    public IReadOnlyList<string> Choices => names;

    public int Read(SettingsStore store) => Math.Clamp(store.GetInt(Key, Default), 0, names.Length - 1);

    public void Write(SettingsStore store, int index) => store.SetInt(Key, Math.Clamp(index, 0, names.Length - 1));

    /// <summary>Moves to the next choice, after the last back to the first.</summary>
    public void Cycle(SettingsStore store, int step = 1) => Write(store, (((Read(store) + step) % names.Length) + names.Length) % names.Length);

    /// <summary>The index of choice <paramref name="choice"/> (a name, any case), or -1.</summary>
    public int IndexOf(string choice)
    {
        for (var i = 0; i < names.Length; i++)
        {
            if (string.Equals(names[i], choice, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        return -1;
    }

    public string Caption(int index) => captions[Math.Clamp(index, 0, captions.Length - 1)];

    public override object ReportValue(SettingsStore store) => names[Read(store)];

    public override string Display(SettingsStore store) => captions[Read(store)];

    public override void Reset(SettingsStore store) => Write(store, Default);
}
