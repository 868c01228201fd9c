namespace HXTools;

/// <summary>
/// Marks a public static method taking one <see cref="HXUnitTestCallback"/> as an in-game test, with its mode,
/// group, name and priority (lower runs first within the group).
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true, AllowMultiple = false)]
public sealed class HXUnitTestAttribute : Attribute
{
    private readonly UnitTestType m_testType;
    private readonly string m_groupName;
    private readonly string m_testName;
    private readonly int m_priority;
    private bool m_output;

    public HXUnitTestAttribute(UnitTestType testType, string groupName, string testName, int priority)
    {
        m_testType = testType;
        m_groupName = groupName;
        m_testName = testName;
        m_priority = priority;
    }

    public UnitTestType TestType => m_testType;

    public string GroupName => m_groupName;

    public string TestName => m_testName;

    public int Priority => m_priority;

    public bool Output
    {
        get => m_output;
        set => m_output = value;
    }
}
