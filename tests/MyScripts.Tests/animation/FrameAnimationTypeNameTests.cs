/*
 * Pins the names, values and member types of the nested animation types that are reached by
 * reflection, so that a rename or reordering shows up here.
 */
namespace MyScripts.Tests.animation;

/// <summary>The logic reaches the animations' play modes and completion records by name.</summary>
public class FrameAnimationTypeNameTests
{
    [Theory]
    [InlineData("MirAnimation+PlayMode", typeof(MirAnimation), "mode")]
    [InlineData("MirUIAnimation+PlayMode", typeof(MirUIAnimation), "mode")]
    public void The_play_mode_is_found_by_name_and_is_the_type_of_the_mode_field(string name, Type animation, string field)
    {
        // The "+" marks a nested type and the part after the comma names the assembly. GetType
        // returns null when nothing matches, hence the check that follows.
        var type = Type.GetType(name + ", MyScripts");

        Assert.NotNull(type);
        Assert.True(type.IsEnum);
        Assert.Equal(type, animation.GetField(field)!.FieldType);
        // GetNames sorts by value, so together with the next line this fixes Auto as 0 and Set as
        // 1.
        Assert.Equal(new[] { "Auto", "Set" }, Enum.GetNames(type));
        Assert.Equal(new[] { 0, 1 }, Enum.GetValuesAsUnderlyingType(type).Cast<int>());
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(type));
    }

    [Theory]
    [InlineData("MirAnimation+MirEvent")]
    [InlineData("MirUIAnimation+MirEvent")]
    public void The_completion_record_is_found_by_name_with_its_callback_and_one_shot_flag(string name)
    {
        var type = Type.GetType(name + ", MyScripts");

        Assert.NotNull(type);
        Assert.Equal(typeof(Action), type.GetField("a")!.FieldType);
        Assert.Equal(typeof(bool), type.GetField("del")!.FieldType);
        Assert.NotNull(Activator.CreateInstance(type));
    }

    [Fact]
    public void Setting_the_mode_by_name_takes_the_animation_s_own_play_mode()
    {
        // GetMethod throws if the name is overloaded, so SetMode must remain a single method with
        // one parameter.
        var setMode = typeof(MirAnimation).GetMethod("SetMode")!;

        Assert.Equal(Type.GetType("MirAnimation+PlayMode, MyScripts"), setMode.GetParameters().Single().ParameterType);
    }
}
