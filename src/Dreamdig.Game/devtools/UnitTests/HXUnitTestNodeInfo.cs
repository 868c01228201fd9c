using System.Reflection;

namespace HXTools;

/// <summary>One discovered test: what the attribute says, where the method is, and what the tool learnt of its run.</summary>
public sealed class HXUnitTestNodeInfo
{
    public int m_priotity;
    public string? m_groupName;
    public string? m_testName;
    public string m_className = "";
    public string m_methodName = "";
    public bool m_outputCallback;
    public bool m_onFinishedCallback;
    public HXUnitTestCallback m_callback = new();
    public MethodInfo? m_methodInfo;
    public UnitTestType m_unitTestType;

    /// <summary>Reads the first test attribute on the method (inherited ones count); without one: 0, null and edit mode.</summary>
    public HXUnitTestNodeInfo(MethodInfo method)
    {
        m_methodInfo = method;
        m_className = method.DeclaringType?.FullName ?? "";
        m_methodName = method.Name;
        HXUnitTestAttribute? attribute = method.GetCustomAttributes<HXUnitTestAttribute>(inherit: true).FirstOrDefault();
        if (attribute != null)
        {
            m_priotity = attribute.Priority;
            m_groupName = attribute.GroupName;
            m_testName = attribute.TestName;
            m_unitTestType = attribute.TestType;
        }
    }
}
