/*
 * Sends remote calls between two clients, A and B, and checks that the arguments arrive in
 * handlers with many kinds of parameter. A creates a player, B receives a copy, and BindProbe
 * components on them write each call as a line of text into a list. With RpcTarget.All the same
 * call runs locally on A and over the wire on B, and both must give the same text. Waiting is done
 * with StepUntil, because nothing reaches B until the rig is stepped.
 */
using System.Collections;
using System.Numerics;
using Rotfall.Platform.Core;
using Rotfall.Platform.Networking;
using Rotfall.Protocol;
using Rotfall.TestKit.Net;

namespace Rotfall.Platform.Tests.Networking;

/// <summary>Arguments reach compiled handlers of every parameter kind, through the wire and locally.</summary>
public class CallBindingTests
{
    /// <summary>
    /// The Loose rows pass plain ints for this type: 200 must arrive as High and 1 as Low.
    /// </summary>
    public enum Small : byte
    {
        Low = 1,
        High = 200,
    }

    /// <summary>
    /// Each row holds the method, its arguments and the text expected from the probes. 1L &lt;&lt;
    /// 40 is 1099511627776, too big for an int, so a narrowed value would show.
    /// </summary>
    public static TheoryData<string, object?[], string> Calls => new()
    {
        { "Scalars", new object?[] { 1L << 40, 0.25, (byte)7, true, new Quaternion(0, 1, 0, 0), new Vector2(3, 4) }, "Scalars 1099511627776 0.25 7 True <0, 1, 0, 0> <3, 4>" },
        { "Loose", new object?[] { 5, null, 200 }, "Loose 5 null High" },
        { "Loose", new object?[] { "five", 6, 1 }, "Loose five 6 Low" },
        { "Lists", new object?[] { new object?[] { 1, "x" }, new[] { 2, 3 }, new PropertyTable { ["k"] = 4 }, null }, "Lists 2 5 4 null" },
        { "Later", new object?[] { 8 }, "Later 8" },
        { "Echo", new object?[] { 10 }, "Echo 10|Mark 11|Echo 10" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Arguments_reach_handlers_of_every_kind_sent_and_run_locally(string method, object?[] args, string expected)
    {
        using var rig = new NetworkTestRig();
        var clients = rig.Room("R", NetContent.Register, "A", "B");
        var mine = clients[0].Do(() => Network.Instantiate("Player", Vector3.Zero, Quaternion.Identity))!;
        rig.StepUntil(() => NetContent.Find(clients[1], "Player(Clone)") is not null, "B has A's player");
        var objects = new[] { mine, NetContent.Find(clients[1], "Player(Clone)")! };
        var logs = objects.Select(o =>
        {
            // Two probes: the second still binds after the first has made a call of its own.
            var log = new List<string>();
            o.AddComponent(new BindProbe(log));
            o.AddComponent(new BindProbe(log));
            // Drops whatever was recorded before the test's own call, so that calls[0] belongs to
            // it.
            o.GetComponent<CallProbe>()!.Calls.Clear();
            return log;
        }).ToArray();

        clients[0].Do(() => mine.GetComponent<NetworkView>()!.RPC(method, RpcTarget.All, args));
        for (int i = 0; i < 2; i++)
        {
            var calls = objects[i].GetComponent<CallProbe>()!.Calls;
            var log = logs[i];
            // Two lines mean that both probes have run. Echo also waits for the Mark call that it
            // sends from inside its handler.
            rig.StepUntil(() => log.Count >= 2 && (method != "Echo" || calls.Count > 0), $"{clients[i].Name} runs {method}");
            // Both probes should write the same line, so Distinct leaves one; if they differed,
            // both would be joined and the comparison would fail.
            var seen = method == "Echo" ? new[] { log[0], calls[0], log[1] } : log.Distinct().ToArray();
            Assert.Equal(expected, string.Join("|", seen));
            Assert.Equal(0, clients[i].Runtime.ExceptionCount);
        }
    }

    [Fact]
    public void A_handler_that_throws_is_reported_and_the_next_component_still_runs()
    {
        using var rig = new NetworkTestRig();
        var clients = rig.Room("R", NetContent.Register, "A", "B");
        var mine = clients[0].Do(() => Network.Instantiate("Player", Vector3.Zero, Quaternion.Identity))!;
        rig.StepUntil(() => NetContent.Find(clients[1], "Player(Clone)") is not null, "B has A's player");
        var copy = NetContent.Find(clients[1], "Player(Clone)")!;
        var log = new List<string>();
        copy.AddComponent(new BindProbe(log));
        copy.AddComponent(new BindProbe(log));
        clients[0].Do(() => mine.GetComponent<NetworkView>()!.RPC("Boom", RpcTarget.Others, 3));
        rig.StepUntil(() => log.Count == 2, "both probes on B are called");
        // One exception for each probe, so the first failure neither escaped nor stopped the
        // second.
        Assert.Equal(2, clients[1].Runtime.ExceptionCount);
        Assert.Contains(clients[1].Runtime.Log.Recent, l => l.Contains("remote call Boom on") && l.Contains("boom 3"));

        // A by-reference parameter takes nothing from the network, not even null.
        clients[0].Do(() => mine.GetComponent<NetworkView>()!.RPC("Swap", RpcTarget.Others, new object?[] { null }));
        // Refusing the arguments is logged but not counted as an exception, so the count stays at
        // 2.
        rig.StepUntil(() => clients[1].Logged("remote call Swap(null) on 'Player(Clone)': no handler takes these arguments"), "B turns the call down");
        Assert.Equal(2, clients[1].Runtime.ExceptionCount);
    }

    /// <summary>
    /// Probes on one object share a list, so its count also tells how many of them have run.
    /// </summary>
    private sealed class BindProbe(List<string> log) : Component
    {
        /// <summary>
        /// Invariant formatting keeps the point in 0.25 whatever the machine's culture.
        /// </summary>
        [RemoteCall]
        public void Scalars(long big, double d, byte b, bool flag, Quaternion q, Vector2 v) =>
            Log(FormattableString.Invariant($"Scalars {big} {d} {b} {flag} <{q.X:0}, {q.Y:0}, {q.Z:0}, {q.W:0}> <{v.X:0}, {v.Y:0}>"));

        [RemoteCall]
        public void Loose(object? any, int? maybe, Small small) => Log($"Loose {any} {maybe?.ToString() ?? "null"} {small}");

        [RemoteCall]
        public void Lists(object?[] items, int[] numbers, PropertyTable table, string? none) =>
            Log($"Lists {items.Length} {numbers.Sum()} {table["k"]} {none ?? "null"}");

        [RemoteCall]
        public IEnumerator Later(int n)
        {
            // Writes only after the yield, so the line appears only if the returned iterator is
            // run on.
            yield return null;
            Log($"Later {n}");
        }

        [RemoteCall]
        public void Echo(int n, NetworkMessageInfo info)
        {
            Log($"Echo {n}");
            // True only for the first probe. Its nested call happens before the second probe gets
            // Echo, which must still receive 10 and not the 11 sent to Mark.
            if (log.Count == 1)
            {
                info.View.RPC("Mark", RpcTarget.All, n + 1); // runs here at once, inside this call
            }
        }

        [RemoteCall]
        public void Swap(ref string? text) => text = null;

        [RemoteCall]
        public void Boom(int n)
        {
            // Logged before the throw, so the test can see that the handler was entered.
            Log("Boom");
            throw new InvalidOperationException($"boom {n}");
        }

        private void Log(string line) => log.Add(line);
    }
}
