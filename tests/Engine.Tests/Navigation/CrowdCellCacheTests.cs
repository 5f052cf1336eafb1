using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Navigation;

public class CrowdCellCacheTests
{
    // The agents' own steps and the crowd's pushes finish from the cached cell: every walk must land, to the bit, where
    // the grid's own walk lands, and meet the same edges. Steps inside a cell and over its borders, slides along the
    // train's edges, the stairs' slope and the upper floor; an index walked from spans it did not stand on before (as
    // another agent takes its place in the list), and the same cache after the train was raised and baked again.
    [Fact]
    public void Walks_from_the_cached_cell_land_where_the_grid_walks_bit_for_bit()
    {
        using var host = new HeadlessHost();
        var surface = NavFixture.Train(2, out var train);
        var world = NavigationSystem.Current.World;
        var cells = new CrowdCellCache();
        var random = new Random(5);
        int inCell = 0, blocked = 0, sameSpans = 0;
        var lastSlot = new int[16];

        void WalkAndCompare(string when)
        {
            var grid = world.Grid;
            cells.Begin(grid, world.Version, 16);
            for (int n = 0; n < 3000; n++)
            {
                int agent = random.Next(16);
                int slot;
                Vector3 position;
                int kept = lastSlot[agent];
                if (n < 16 && (uint)kept < (uint)grid.SlotCount && grid.Open[kept])
                {
                    // First from the very span the index stood on before: after a bake its cell lies elsewhere.
                    slot = kept;
                    position = grid.CellCenter(slot);
                    sameSpans++;
                }
                else
                {
                    var from = new Vector3(random.NextSingle() * 4 - 2, random.Next(2) == 0 ? NavFixture.FloorTop : NavFixture.UpperTop,
                        random.NextSingle() * 22 - 2);
                    if (!grid.Sample(from, 1f, NavMesh.AllAreas, out slot, out position)) continue;
                }
                // Mostly the millimetres of a pressed agent and the few centimetres of a frame's walk, now and then a metre.
                float reach = random.Next(4) switch { 0 => 0.002f, 1 => 0.06f, 2 => 0.3f, _ => 1.5f };
                var target = position + new Vector3(random.NextSingle() * 2 - 1, 0, random.NextSingle() * 2 - 1) * reach;
                for (int step = 0; step < 3; step++)
                {
                    int expectedSlot = slot, actualSlot = slot;
                    Vector3 expected = position, actual = position;
                    bool expectedClear = grid.Walk(ref expectedSlot, ref expected, target, NavMesh.AllAreas, true);
                    bool actualClear = cells.Walk(grid, agent, ref actualSlot, ref actual, target, NavMesh.AllAreas);
                    Assert.True(expected == actual && expectedSlot == actualSlot && expectedClear == actualClear,
                        $"{when}, agent {agent} from {position} to {target}: {actual} on {actualSlot} ({actualClear}), the grid {expected} on {expectedSlot} ({expectedClear})");
                    if (expectedSlot == slot) inCell++;
                    if (!expectedClear) blocked++;
                    // The same agent walks on from where it got to, as it does frame after frame.
                    slot = actualSlot;
                    position = actual;
                    lastSlot[agent] = slot;
                    target = position + (target - position) * 0.5f + new Vector3(0.01f, 0, -0.01f);
                }
            }
        }

        WalkAndCompare("first bake");
        train.Transform.Position += new Vector3(0, 0.3f, 0);
        surface.BuildNavMesh();
        host.Step();
        WalkAndCompare("baked again after the train was raised");
        Assert.True(inCell > 1000 && blocked > 100 && sameSpans > 8,
            $"walks inside a cell {inCell}, walks that met an edge {blocked}, walks from a span stood on before the bake {sameSpans}");
    }
}
