using System.Collections;
using System.Reflection;
using System.Runtime.ExceptionServices;
using System.Text.Json;

namespace HXTools;

/// <summary>
/// Finds every in-game test in the loaded code and sorts it into edit-mode and play-mode groups (groups by
/// name, tests by priority). It runs the edit-mode tests one after another, each waiting for the tool to mark
/// it finished, and writes one JSON results file per mode.
/// </summary>
public sealed class HXUnitTestNodeManager
{
    public const string RESULTS_FOLDER = "HXTools";
    public const string RESULTS_SUBFOLDER = "tmp";
    public const string RESULTS_FILE_PREFIX = "HalvixUnitTestResults_";

    private static readonly JsonSerializerOptions s_resultsJson = new() { WriteIndented = true, IncludeFields = true };

    private readonly OrderedDictionary<string, List<HXUnitTestNodeInfo>>? m_nodeInfoGroupEDIT;
    private readonly OrderedDictionary<string, List<HXUnitTestNodeInfo>>? m_nodeInfoGroupPLAY;

    /// <summary>Discovers the tests of every loaded assembly.</summary>
    public HXUnitTestNodeManager()
        : this(AppDomain.CurrentDomain.GetAssemblies().SelectMany(LoadableTypes))
    {
    }

    /// <summary>Discovers the tests among <paramref name="types"/> only.</summary>
    public HXUnitTestNodeManager(IEnumerable<Type> types)
    {
        var nodes = new List<HXUnitTestNodeInfo>();
        const BindingFlags PUBLIC_METHODS = BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance | BindingFlags.FlattenHierarchy;
        foreach (Type type in types.Where(t => t.IsClass))
        {
            foreach (MethodInfo method in type.GetMethods(PUBLIC_METHODS))
            {
                if (method.IsDefined(typeof(HXUnitTestAttribute), inherit: true))
                {
                    nodes.Add(new HXUnitTestNodeInfo(method));
                }
            }
        }
        Comparison<HXUnitTestNodeInfo> byGroup = static (a, b) => string.Compare(a.m_groupName, b.m_groupName, StringComparison.CurrentCulture);
        nodes.Sort(byGroup);
        List<HXUnitTestNodeInfo> edit = nodes.Where(n => n.m_unitTestType == UnitTestType.EDIT_MODE).ToList();
        List<HXUnitTestNodeInfo> play = nodes.Where(n => n.m_unitTestType == UnitTestType.PLAY_MODE).ToList();
        edit.Sort(byGroup);
        play.Sort(byGroup);
        m_nodeInfoGroupEDIT = Group(edit);
        m_nodeInfoGroupPLAY = Group(play);
    }

    public OrderedDictionary<string, List<HXUnitTestNodeInfo>>? NodeInfoGroupEDIT => m_nodeInfoGroupEDIT;

    public OrderedDictionary<string, List<HXUnitTestNodeInfo>>? NodeInfoGroupPLAY => m_nodeInfoGroupPLAY;

    /// <summary>The edit-mode run, to be started as a routine.</summary>
    public IEnumerator RunAllMethodsEdit() => RunAll(m_nodeInfoGroupEDIT);

    /// <summary>
    /// Runs every test of <paramref name="groups"/>, in map and list order: each is invoked with its callback,
    /// then waited for frame by frame until its finished flag is set, so even a test that finishes at once
    /// costs a frame. A test that throws ends the run with its exception.
    /// </summary>
    public static IEnumerator RunAll(OrderedDictionary<string, List<HXUnitTestNodeInfo>>? groups)
    {
        if (groups == null)
        {
            yield break;
        }
        foreach (List<HXUnitTestNodeInfo> group in groups.Values)
        {
            foreach (HXUnitTestNodeInfo node in group)
            {
                try
                {
                    node.m_methodInfo!.Invoke(null, [node.m_callback]);
                }
                catch (TargetInvocationException e) when (e.InnerException != null)
                {
                    ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                }
                do
                {
                    yield return null;
                }
                while (!node.m_onFinishedCallback);
            }
        }
    }

    /// <summary>Kept for callers of the older entry point; it runs nothing.</summary>
    public void InvokeAllTestMethods()
    {
    }

    /// <summary>The results file of one mode, under the working directory or <paramref name="baseDirectory"/>.</summary>
    public static string ResultsPath(string modeType, string? baseDirectory = null) =>
        Path.Combine(baseDirectory ?? Directory.GetCurrentDirectory(), RESULTS_FOLDER, RESULTS_SUBFOLDER, RESULTS_FILE_PREFIX + modeType + ".json");

    /// <summary>
    /// Writes the results of <paramref name="groups"/> as indented JSON, replacing an earlier file and creating
    /// the folder when it is missing; nothing is written for a mode without tests.
    /// </summary>
    public static void SaveToJson(OrderedDictionary<string, List<HXUnitTestNodeInfo>>? groups, string modeType, string? baseDirectory = null)
    {
        if (groups == null || groups.Count == 0)
        {
            return;
        }
        var list = new NodeList();
        foreach (List<HXUnitTestNodeInfo> group in groups.Values)
        {
            foreach (HXUnitTestNodeInfo node in group)
            {
                list.UnitTestInfo.Add(new HalvixUnitTestInfo
                {
                    GroupName = node.m_groupName,
                    TestName = node.m_testName,
                    Priority = node.m_priotity,
                    Result = node.m_outputCallback,
                });
            }
        }
        if (list.UnitTestInfo.Count == 0)
        {
            return;
        }
        string path = ResultsPath(modeType, baseDirectory);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, JsonSerializer.Serialize(list, s_resultsJson));
    }

    private static OrderedDictionary<string, List<HXUnitTestNodeInfo>>? Group(List<HXUnitTestNodeInfo> nodes)
    {
        if (nodes.Count == 0)
        {
            return null;
        }
        var groups = new OrderedDictionary<string, List<HXUnitTestNodeInfo>>(StringComparer.Ordinal);
        foreach (HXUnitTestNodeInfo node in nodes)
        {
            string name = node.m_groupName ?? "";
            if (!groups.TryGetValue(name, out List<HXUnitTestNodeInfo>? group))
            {
                group = [];
                groups.Add(name, group);
            }
            group.Add(node);
        }
        foreach (List<HXUnitTestNodeInfo> group in groups.Values)
        {
            group.Sort(static (a, b) => a.m_priotity.CompareTo(b.m_priotity));
        }
        return groups;
    }

    /// <summary>The types of an assembly that can be loaded; an assembly with missing dependencies gives those it can.</summary>
    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }

    /// <summary>One test's line in the results file.</summary>
    public sealed class HalvixUnitTestInfo
    {
        public string? GroupName;
        public string? TestName;
        public int Priority;
        public bool Result;
    }

    /// <summary>The results file's root.</summary>
    public sealed class NodeList
    {
        public List<HalvixUnitTestInfo> UnitTestInfo = [];
    }
}
