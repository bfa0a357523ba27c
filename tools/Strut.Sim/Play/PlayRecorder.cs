using System.Text.Json;
using Strut.Engine;

namespace Strut.Sim.Play;

/// <summary>
/// Reads a play's trace line by line as the game writes it and fills a <see cref="PlayRecord"/>:
/// the trace is the one record of what happened, for simulated plays and players' replays alike.
/// A recording of several plays (Retry, Next) starts a new record at each stage build.
/// </summary>
public sealed class PlayRecorder : ITraceSink
{
    private readonly string m_persona;
    private PlayRecord m_record;
    private int m_chain;
    private int m_runStartFrame = -1;

    public PlayRecorder(PlayRecord record)
    {
        m_record = record;
        m_persona = record.Persona;
        Records.Add(record);
    }

    /// <summary>The play being recorded now.</summary>
    public PlayRecord Record => m_record;
    /// <summary>Every play recorded, in order (the last may be unfinished).</summary>
    public List<PlayRecord> Records { get; } = new();
    /// <summary>Called after each stage build with the record of the play it starts.</summary>
    public Action<PlayRecord>? OnBuilt { get; set; }
    /// <summary>Set once the stage has been built.</summary>
    public bool Built { get; private set; }
    /// <summary>Set at the judging at the goal.</summary>
    public bool Judged => m_record.Finished;
    /// <summary>The first error line of the play (bad data shows here).</summary>
    public string? FirstError { get; private set; }

    public void Line(ReadOnlySpan<byte> json)
    {
        var f = Fields.Parse(json);
        switch (f.Event)
        {
            case "stage_built":
                // A stage built after a judging starts the next play of the recording (Retry, Next).
                if (m_record.Finished)
                {
                    m_record = new PlayRecord { Persona = m_persona };
                    Records.Add(m_record);
                    m_chain = 0;
                    m_runStartFrame = -1;
                }
                m_record.Stage = f.Stage;
                Built = true;
                OnBuilt?.Invoke(m_record);
                break;
            case "main_state":
                if (f.State == "Game") m_runStartFrame = f.Frame;
                break;
            case "money_picked":
                m_chain = f.Carried;
                m_record.PickedRows.Add(f.Row);
                m_record.Marks.Add(new PlayRecord.Mark(PlayRecord.MarkKind.Picked, f.Z, f.X, 1));
                break;
            case "money_dropped":
                m_chain = Math.Max(0, m_chain - f.Count);
                m_record.Marks.Add(new PlayRecord.Mark(PlayRecord.MarkKind.Lost, f.Z, f.X, f.Count));
                break;
            case "thorn_hit":
                m_record.Thorns.Add(new PlayRecord.ThornHit(f.Row, f.Dropped, f.Z, f.X));
                break;
            case "money_spent":
                Visit(f);
                m_chain = Math.Max(0, m_chain - 1);
                m_record.Marks.Add(new PlayRecord.Mark(PlayRecord.MarkKind.Spent, f.Z, f.X, 1));
                break;
            case "gate_passed":
                Visit(f).Group = f.Group;
                break;
            case "goal_result":
                if (m_record.Finished) break;
                m_record.Finished = true;
                m_record.Cleared = f.Result == "Success";
                m_record.Shirts = f.Shirts;
                m_record.Skirt = f.Skirt;
                m_record.Heels = f.Heels;
                m_record.Steps = m_runStartFrame >= 0 ? f.Frame - m_runStartFrame : 0;
                break;
            case "error":
                FirstError ??= f.Message;
                break;
        }
    }

    /// <summary>The visit of the gate group a line names, made at its first line with the chain carried in.</summary>
    private PlayRecord.GateVisit Visit(in Fields f)
    {
        var gates = m_record.Gates;
        for (int i = gates.Count - 1; i >= 0; i--)
            if (gates[i].Row == f.Row) return gates[i];
        var v = new PlayRecord.GateVisit { Row = f.Row, CarriedIn = m_chain, Z = f.Z, X = f.X };
        gates.Add(v);
        return v;
    }

    /// <summary>The members of one trace line that the record reads.</summary>
    private struct Fields
    {
        public string? Event, State, Result, Message;
        public string Shirts, Skirt, Heels;
        public int Frame, Carried, Count, Row, Group, Dropped, Stage;
        public float Z, X;

        public static Fields Parse(ReadOnlySpan<byte> json)
        {
            var f = new Fields { Row = -1, Shirts = "", Skirt = "", Heels = "" };
            var r = new Utf8JsonReader(json);
            r.Read();
            while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
            {
                string name = r.GetString()!;
                r.Read();
                if (r.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) { r.Skip(); continue; }
                switch (name)
                {
                    case "frame": f.Frame = r.GetInt32(); break;
                    case "event": f.Event = r.GetString(); break;
                    case "state": f.State = r.GetString(); break;
                    case "result": f.Result = r.GetString(); break;
                    case "message": f.Message = r.GetString(); break;
                    case "shirts": f.Shirts = r.GetString() ?? ""; break;
                    case "skirt": f.Skirt = r.GetString() ?? ""; break;
                    case "heels": f.Heels = r.GetString() ?? ""; break;
                    case "carried": f.Carried = r.GetInt32(); break;
                    case "count": f.Count = r.GetInt32(); break;
                    case "row": f.Row = r.GetInt32(); break;
                    case "group": f.Group = r.GetInt32(); break;
                    case "stage": f.Stage = r.TokenType == JsonTokenType.Number ? r.GetInt32() : 0; break;
                    case "dropped": f.Dropped = r.GetInt32(); break;
                    case "z": f.Z = r.TokenType == JsonTokenType.Number ? r.GetSingle() : 0f; break;
                    case "x": f.X = r.TokenType == JsonTokenType.Number ? r.GetSingle() : 0f; break;
                }
            }
            return f;
        }
    }
}
