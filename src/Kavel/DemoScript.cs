using System.Globalization;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// For trying the powers without a shop: "--powers" owns and equips powers in a directly started
/// level ("TolvaHammer:2,TolvaRay,SuperHeiss:3"), "--press" presses keys at frames ("s@200,d@320")
/// and holds a finger on the screen's middle over a span of frames ("touch@300-345", a throw), in
/// place of the keyboard and the touch screen, so a window run can be recorded with a power firing.
/// </summary>
public sealed class DemoScript
{
    public readonly List<(string name, int level)> Powers = new();
    public readonly List<(Key key, int frame)> Presses = new();
    public readonly List<(int from, int to)> Touches = new();

    public bool Empty => Powers.Count == 0 && Presses.Count == 0 && Touches.Count == 0;

    public static bool TryParsePowers(string text, DemoScript into, out string problem)
    {
        problem = "";
        foreach (var item in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = item.Split(':');
            int level = 1;
            if (Array.IndexOf(PM.PowerNames, parts[0]) < 0
                || (parts.Length > 1 && (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out level) || level is < 1 or > 3))
                || parts.Length > 2)
            {
                problem = $"--powers: '{item}' is not a power name with an optional level 1 to 3 (the powers: {string.Join(", ", PM.PowerNames)})";
                return false;
            }
            into.Powers.Add((parts[0], level));
        }
        return true;
    }

    public static bool TryParsePresses(string text, DemoScript into, out string problem)
    {
        problem = "";
        foreach (var item in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = item.Split('@');
            if (parts.Length == 2 && parts[0] == "touch")
            {
                var span = parts[1].Split('-');
                if (span.Length == 2 && int.TryParse(span[0], NumberStyles.None, CultureInfo.InvariantCulture, out int from)
                    && int.TryParse(span[1], NumberStyles.None, CultureInfo.InvariantCulture, out int to) && to > from)
                {
                    into.Touches.Add((from, to));
                    continue;
                }
                problem = $"--press: '{item}' is not a touch over frames, such as 'touch@300-345'";
                return false;
            }
            if (parts.Length != 2 || !KeyNames.TryParse(parts[0], out var key)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
            {
                problem = $"--press: '{item}' is not a key and a frame, such as 's@200'";
                return false;
            }
            into.Presses.Add((key, frame));
        }
        return true;
    }

    /// <summary>Scripted input with the presses, each held for two frames, and the touches; null when there are none.</summary>
    public ScriptedInput? Input()
    {
        if (Presses.Count == 0 && Touches.Count == 0) return null;
        var input = new ScriptedInput();
        Schedule(input);
        return input;
    }

    /// <summary>Queues the presses and touches on scripted input, counted from its next frame.</summary>
    public void Schedule(ScriptedInput input)
    {
        foreach (var (key, frame) in Presses) input.After(Math.Max(0, frame - 1), s => s.Hold(key, 2));
        foreach (var (from, to) in Touches)
            input.After(Math.Max(0, from - 1), s => s.Touch(0, Screen.Width / 2f, Screen.Height / 2f).After(to - from, t => t.Lift(0)));
    }

    /// <summary>After the level scene is loaded: the slot owns and equips the powers, and the slots are set up again.</summary>
    public void Apply()
    {
        if (Powers.Count == 0) return;
        if (PM.Instance is not { } pm)
        {
            Log.Error("--powers needs a level scene");
            return;
        }
        var slot = pm.getAllSlotFields();
        // The powers are this run's only: the slot goes on storing its own.
        SaveGame.KeepStoredPowers(slot);
        foreach (var (name, level) in Powers)
        {
            slot.powers.RemoveAll(p => p.powerName == name);
            // The rain has one form, which the shop stores at level 3.
            slot.powers.Add(new Power(name, name == "TolvaRein" ? 3 : level));
            switch (pm.powerupShop[name].GetString("type"))
            {
                case "attack": slot.equippedPowerAttack = name; break;
                case "uber": slot.equippedPowerUber = name; break;
                default: slot.equippedPowerDefence = name; break;
            }
        }
        pm.InitializePowerups();
        Log.Info("Powers equipped for this run: " + string.Join(", ", Powers.Select(p => p.name + " " + p.level)));
    }
}
