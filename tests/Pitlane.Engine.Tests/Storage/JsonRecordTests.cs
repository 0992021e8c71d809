/*
 * Pins down how JsonRecord turns records into JSON text and back. The writing tests compare whole
 * strings, which fixes field choice, order and number format together. The reading tests cover
 * fresh objects made with or without a constructor, and FromJsonOverwrite on an object that
 * already exists. The rest check that bad text, cycles and unsuitable types end in a specific
 * exception whose message, for format errors, leads to the faulty member.
 */
namespace Pitlane.Engine.Tests;

public sealed class JsonRecordTests
{
    /// <summary>
    /// Holds factories instead of finished records, so a record is built and changed inside the
    /// test that uses it.
    /// </summary>
    public static TheoryData<Func<object>, string> SaveRecords => new()
    {
        { () => new CashRecord("SoftCurrency"), """{"_value":0}""" },
        { () => { var c = new CashRecord("SoftCurrency"); c.Set(250); return c; }, """{"_value":250}""" },
        { () => new ZoneRecord(100, "zone-1"), """{"_dynamicCost":{"_currentCost":100,"_currentPercent":1}}""" },
        { () => { var z = new ZoneRecord(100, "zone-1"); z.Cost.Pay(30); return z; }, """{"_dynamicCost":{"_currentCost":70,"_currentPercent":0.7}}""" },
        {
            () => { var p = new PlayerRecord("player"); p.Stats.Set(3.5f, 4, 13, 2, 1, 0, true); return p; },
            """{"_stats":{"_speed":3.5,"_capacity":4,"_areaMask":13,"_currentLevel":2,"_capacityLevel":1,"_speedLevel":0,"_isTutorialCompleted":true}}"""
        },
    };

    [Theory]
    [MemberData(nameof(SaveRecords))]
    public void Save_records_are_written_as_their_stored_fields_only(Func<object> make, string expected)
    {
        Assert.Equal(expected, JsonRecord.ToJson(make()));
    }

    [Fact]
    public void Base_fields_come_first_and_only_stored_fields_are_written()
    {
        var record = new EverythingRecord();
        record.Fill();

        // The tier appears as 3, the check mark stays unescaped and the line break becomes a
        // backslash and n. The callback and the unmarked, read-only, static and constant fields
        // are absent although they hold values.
        Assert.Equal(
            """{"_baseFirst":-1,"BaseSecond":2,"_int":-2147483648,"_long":9223372036854775807,"_float":0.1""" +
            ""","_double":0.3333333333333333,"_bool":true,"_string":"say \"hi\" ✓\n","_tier":3,"_ints":[1,-2,3]""" +
            ""","_strings":["a",""],"_parts":[{"Name":"tyre","_count":4},{"Name":"oil","_count":1}]""" +
            ""","_part":{"Name":"seat","_count":2}}""",
            JsonRecord.ToJson(record));
    }

    [Fact]
    public void Private_fields_round_trip_through_the_text()
    {
        var record = new EverythingRecord();
        record.Fill();

        var copy = JsonRecord.FromJson<EverythingRecord>(JsonRecord.ToJson(record));

        Assert.Equal(record.StoredValues(), copy.StoredValues());
        // The source held a NotARecord, but it was not written, so the copy has nothing to restore
        // it from.
        Assert.Null(copy.NotARecordValue);
    }

    [Fact]
    public void Reading_without_a_parameterless_constructor_starts_from_zero_values()
    {
        // ZoneRecord and CostRecord have only constructors with arguments, so the reader creates
        // both without running them. Fields the text omits therefore hold the zero of their type.
        var zone = JsonRecord.FromJson<ZoneRecord>("""{"_dynamicCost":{"_currentCost":70}}""");

        Assert.Equal(70, zone.Cost.CurrentCost);
        Assert.Equal(0f, zone.Cost.CurrentPercent);   // missing: zero, not the constructor's 1.0
        Assert.Equal(0, zone.Cost.TotalCost);         // never stored
        Assert.Null(zone.Guid);                       // the key is not part of the text

        var empty = JsonRecord.FromJson<CashRecord>("{}");
        Assert.Equal(0, empty.Value);
    }

    [Fact]
    public void Reading_uses_a_parameterless_constructor_and_ignores_unknown_members()
    {
        // Name matching is case-sensitive, so "label" counts as unknown and leaves Label alone.
        // The nested value of "Unknown" has to be skipped whole for reading to succeed.
        var record = JsonRecord.FromJson<WithDefaultsRecord>("""{"Counter":3,"Unknown":{"deep":[1,2]},"label":"wrong case"}""");

        Assert.Equal(3, record.Counter);
        Assert.Equal("start", record.Label);
    }

    [Fact]
    public void Overwrite_changes_only_the_members_in_the_text_and_fills_nested_records_in_place()
    {
        var zone = new ZoneRecord(100, "zone-1");
        zone.Cost.Pay(30);
        // Kept to prove below that the nested object is filled and not replaced; code holding this
        // reference goes on seeing current values.
        var cost = zone.Cost;

        JsonRecord.FromJsonOverwrite("""{"_dynamicCost":{"_currentCost":10}}""", zone);

        Assert.Same(cost, zone.Cost);
        Assert.Equal(10, zone.Cost.CurrentCost);
        // Still 0.7 from Pay(30) although the cost is now 10: overwriting sets fields directly and
        // does not recalculate the percentage.
        Assert.Equal(0.7f, zone.Cost.CurrentPercent);
        Assert.Equal(100, zone.Cost.TotalCost);
        Assert.Equal("zone-1", zone.Guid);
    }

    [Fact]
    public void Non_finite_and_extreme_floats_read_back_the_same()
    {
        // JSON has no number form for NaN or the infinities, so these need a representation the
        // reader also understands. Assert.Equal treats NaN as equal to NaN, which the == operator
        // would not.
        foreach (var value in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.MaxValue, float.Epsilon, -0.7f })
        {
            var text = JsonRecord.ToJson(new FloatsRecord { Single = value, Double = value });
            var copy = JsonRecord.FromJson<FloatsRecord>(text);
            Assert.Equal(value, copy.Single);
            Assert.Equal((double)value, copy.Double);
        }
    }

    /// <summary>
    /// Covers three stages of failure: text that does not parse, a root that is no object, and a
    /// member of the wrong kind. A quoted 12 is not converted, 1.5 is not rounded, and 3000000000
    /// exceeds the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("not json", "not valid JSON")]
    [InlineData("""{"_value":""", "not valid JSON")]
    [InlineData("""[1,2]""", "expected an object")]
    [InlineData("""null""", "expected an object")]
    [InlineData("""{"_value":"12"}""", "'CashRecord._value': expected a 32-bit integer, found the string \"12\"")]
    [InlineData("""{"_value":1.5}""", "'CashRecord._value': expected a 32-bit integer")]
    [InlineData("""{"_value":3000000000}""", "'CashRecord._value': expected a 32-bit integer")]
    [InlineData("""{"_value":null}""", "'CashRecord._value'")]
    public void Text_that_cannot_be_read_throws_a_clear_format_error(string json, string message)
    {
        var error = Assert.Throws<FormatException>(() => JsonRecord.FromJson<CashRecord>(json));
        Assert.Contains(message, error.Message);
        // The record type is named even when the text fails to parse and no member can be blamed.
        Assert.Contains("CashRecord", error.Message);
    }

    [Fact]
    public void Errors_inside_nested_records_and_lists_name_the_path()
    {
        var nested = Assert.Throws<FormatException>(() =>
            JsonRecord.FromJson<ZoneRecord>("""{"_dynamicCost":{"_currentPercent":true}}"""));
        Assert.Contains("'ZoneRecord._dynamicCost._currentPercent': expected a number, found true", nested.Message);

        // List positions in the path count from zero, so the bad second part is reported as
        // _parts[1].
        var listed = Assert.Throws<FormatException>(() =>
            JsonRecord.FromJson<EverythingRecord>("""{"_parts":[{"_count":1},{"_count":"x"}]}"""));
        Assert.Contains("'EverythingRecord._parts[1]._count'", listed.Message);
    }

    [Fact]
    public void Integral_numbers_written_with_a_fraction_part_of_zero_read_as_integers()
    {
        // The value decides, not the spelling: 12.0 is whole and accepted, while 1.5 is refused.
        Assert.Equal(12, JsonRecord.FromJson<CashRecord>("""{"_value":12.0}""").Value);
    }

    [Fact]
    public void A_record_that_holds_itself_fails_with_an_error_instead_of_overflowing_the_stack()
    {
        var node = new Node();
        node.Next = node;
        // The cycle must be detected while writing, because .NET cannot catch a stack overflow and
        // the whole test process would end.
        Assert.Throws<InvalidOperationException>(() => JsonRecord.ToJson(node));
    }

    [Fact]
    public void Values_that_are_not_records_are_refused()
    {
        Assert.Throws<ArgumentException>(() => JsonRecord.ToJson(5));
        Assert.Throws<ArgumentException>(() => JsonRecord.ToJson("text"));
        Assert.Throws<ArgumentException>(() => JsonRecord.FromJson<int[]>("[1]"));
        // Assert.Throws demands the exact type, so null must give ArgumentNullException itself,
        // while the cases above must give plain ArgumentException.
        Assert.Throws<ArgumentNullException>(() => JsonRecord.ToJson(null!));
    }
}
