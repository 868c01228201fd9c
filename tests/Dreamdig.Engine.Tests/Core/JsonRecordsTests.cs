/*
 * Checks which fields JsonRecords writes, in what order, and what a record holds after reading
 * complete, partial or unreadable text. Run mixes public, attributed and private fields so that
 * the written text shows which are stored, and Sample adds a nested list element with vector
 * values.
 */
using System.Numerics;
using Dreamdig.Engine.Storage;

namespace Dreamdig.Engine.Tests.Core;

public sealed class JsonRecordsTests
{
    [Serializable]
    public sealed class Run
    {
        public string m_name = "";
        /// <summary>
        /// Private, but stored because of SerializeField. The two fields at the end are not: one is
        /// marked NonSerialized, the other is private without the attribute.
        /// </summary>
        [SerializeField] private int m_score;
        public List<Sample> m_samples = new();
        public bool m_won;
        [NonSerialized] public int m_scratch = 42;
        private int m_hidden = 5;

        public int Score
        {
            get => m_score;
            set => m_score = value;
        }

        public int Hidden => m_hidden;
    }

    [Serializable]
    public sealed class Sample
    {
        public float m_time;
        public Vector3 m_position;
        public Quaternion m_rotation = Quaternion.Identity;
    }

    [Fact]
    public void Records_write_their_stored_fields_in_declaration_order_and_read_back()
    {
        var run = new Run { m_name = "ghost", Score = 7, m_won = true };
        run.m_samples.Add(new Sample { m_time = 0.5f, m_position = new Vector3(1, 2, 3) });
        string json = JsonRecords.Serialize(run);

        // The rotation was never set, so its identity initializer is written, with w as 1.
        Assert.Equal("""{"m_name":"ghost","m_score":7,"m_samples":[{"m_time":0.5,"m_position":{"x":1,"y":2,"z":3},"m_rotation":{"x":0,"y":0,"z":0,"w":1}}],"m_won":true}""", json);
        Run back = JsonRecords.Deserialize<Run>(json)!;
        Assert.Equal(7, back.Score);
        Assert.Equal(new Vector3(1, 2, 3), back.m_samples[0].m_position);
        // m_scratch is absent from the text, so 42 comes from the field initializer that ran when
        // the record was created.
        Assert.Equal(42, back.m_scratch);
    }

    /// <summary>
    /// The second row also shows that a member unknown to the record is skipped without failing the
    /// read.
    /// </summary>
    [Theory]
    [InlineData("""{"m_name":"x"}""", "x", 0)]
    [InlineData("""{"m_score":3,"unknown":1}""", "", 3)]
    public void Missing_members_keep_their_defaults(string json, string name, int score)
    {
        Run back = JsonRecords.Deserialize<Run>(json)!;
        Assert.Equal(name, back.m_name);
        Assert.Equal(score, back.Score);
        Assert.Empty(back.m_samples);
        Assert.Equal(5, back.Hidden);
    }

    /// <summary>
    /// A value of the wrong type makes the whole result null; the record is not returned with that
    /// one field left at its default.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"m_score\":\"seven\"}")]
    public void Unreadable_text_gives_null(string text) => Assert.Null(JsonRecords.Deserialize<Run>(text));
}
