/*
 * Feeds small hand-written stage files to the content loader and checks that each load stops with
 * a ContentException pointing at the fault. Each theory row supplies one object as JSON; the test
 * nests it under a root named Stage, writes it to a temporary folder and loads it into an empty
 * scene. The rows reach fields both through template overrides and through components listed
 * directly on an object.
 */
using Dreamdig.Engine;
using Dreamdig.Engine.Content;

namespace Dreamdig.Game.Tests.Devices;

/// <summary>Stage files with a malformed device field are refused at load, naming the file, the object and the field.</summary>
public sealed class DeviceContentTests : DevicesTestBase
{
    [Theory]
    [InlineData("""{ "template": "Prefabs/Devices/Fan", "name": "Blower", "overrides": { "Fan": { "m_onTime": "soon" } } }""", "Blower", "m_onTime", "a number")]
    [InlineData("""{ "template": "Prefabs/Devices/TrapDoor", "name": "Door", "overrides": { "TrapDoor": { "m_delayBeforeOpening": [1] } } }""", "Door", "m_delayBeforeOpening", "a number")]
    [InlineData("""{ "name": "Mover", "components": [ { "type": "PatternMovement", "fields": { "m_type": "SPIRAL" } } ] }""", "Mover", "m_type", "DELAY")]
    [InlineData("""{ "name": "Path", "components": [ { "type": "Spline", "fields": { "m_points": [ [1] ] } } ] }""", "Path", "m_points[0]", "numbers")]
    [InlineData("""{ "name": "Stream", "components": [ { "type": "FanVolume", "fields": { "m_windSpeed": "up" } } ] }""", "Stream", "m_windSpeed", "numbers")]
    [InlineData("""{ "template": "Prefabs/Devices/Fan", "name": "Blower", "overrides": { "Fan": { "m_fanVolume": { "ref": "nowhere" } } } }""", "Blower", "m_fanVolume", "no object or component with id 'nowhere'")]
    public void A_malformed_device_field_is_refused_naming_the_file_object_and_field(string device, string objectName, string field, string reason)
    {
        using var folder = new TempDirectory("device-content");
        string file = Path.Combine(folder.Path, "Broken.json");
        // With two dollar signs only double braces interpolate, so the single braces stay plain
        // JSON.
        File.WriteAllText(file, $$"""{ "objects": [ { "name": "Stage", "children": [ {{device}} ] } ] }""");

        var e = Assert.Throws<ContentException>(() => ContentLoader.PopulateScene(file, new Scene("Broken", 0)));

        Assert.StartsWith(file, e.Message);
        Assert.Contains(objectName, e.Message);
        // The field must match exactly, down to an element index such as m_points[0]; the object
        // name and reason need only occur in the message.
        Assert.Equal(field, e.Field);
        Assert.Contains(reason, e.Message);
    }
}
