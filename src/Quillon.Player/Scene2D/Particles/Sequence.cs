/*
 * Plays a list of effect entries against one running clock. Start has to come first, as it selects
 * the first entry and its due time; each Update then adds dt to Elapsed and, once that time is
 * reached, handles the entry and moves on, until Finished is set.
 */
using System.Globalization;
using Quillon.Platform;

namespace Quillon.Player.Particles;

/// <summary>Starts emitters one entry at a time, each at the sequence delay plus its own.</summary>
public sealed class Sequence : BaseEffect
{
    private readonly IRandomSource _random;

    internal Sequence(BundleData.Sequence record, IRandomSource random)
    {
        Record = record;
        _random = random;
    }

    public BundleData.Sequence Record { get; }

    public float Elapsed { get; private set; }

    public float NextFireTime { get; private set; }

    public int Index { get; private set; }

    public override void Start(Spawner spawner)
    {
        Index = -1;
        Advance();
    }

    public override void Update(float dt, List<Particle> particles, Spawner spawner)
    {
        if (Finished)
            return;
        // Not reset between entries, so delays count from the beginning: a sequence delay of 1
        // with entry delays 0.5 and 2 fires at 1.5 and 3.
        Elapsed += dt;
        if (Elapsed < NextFireTime)
            return;
        var entry = Record.Effects[Index];
        // An entry that fails this test spawns nothing but still uses its turn.
        if (entry.ComponentType == 2 && int.TryParse(entry.ComponentId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
        {
            var spawned = spawner(new BundleData.Spawn { Type = 0, Id = id, Scale = _random.Range(entry.ScaleMin, entry.ScaleMax) });
            if (spawned is not null)
            {
                spawned.Position = Position;
                spawned.Rotation = Rotation + _random.Range(entry.RotationMin, entry.RotationMax);
            }
        }
        // One entry per update, even when several are due.
        Advance();
    }

    /// <summary>
    /// An empty list finishes already in Start.
    /// </summary>
    private void Advance()
    {
        Index++;
        if (Index < Record.Effects.Count)
            NextFireTime = Record.Delay + Record.Effects[Index].Delay;
        else
            Finished = true;
    }
}
