using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Hollowmere.Analyzers;

/// <summary>
/// A destroyed scene object or component compares equal to null only through its own <c>==</c>:
/// <c>is null</c>, <c>?.</c> and <c>??</c> look past that rule and treat a destroyed element as
/// set. Scene references kept in fields and properties are tested with <c>== null</c>,
/// <c>IsSet()</c> or <c>IfSet()?.</c>.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class SceneReferenceAnalyzer : DiagnosticAnalyzer
{
    public const string Id = "HM0001";
    private const string ElementTypeName = "Hollowmere.Engine.Scene.SceneElement";

    private static readonly DiagnosticDescriptor Rule = new(
        Id,
        "A scene reference is tested in a way that sees a destroyed element as set",
        "'{0}' on a scene reference ignores destruction; test it with == null, IsSet() or IfSet()",
        "Correctness",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "A destroyed scene object or component equals null only through its == operator.");

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => [Rule];

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterSyntaxNodeAction(IsNull, SyntaxKind.IsPatternExpression);
        context.RegisterSyntaxNodeAction(ConditionalAccess, SyntaxKind.ConditionalAccessExpression);
        context.RegisterSyntaxNodeAction(Coalesce, SyntaxKind.CoalesceExpression, SyntaxKind.CoalesceAssignmentExpression);
    }

    private static void IsNull(SyntaxNodeAnalysisContext context)
    {
        var test = (IsPatternExpressionSyntax)context.Node;
        bool nullPattern = test.Pattern switch
        {
            ConstantPatternSyntax constant => constant.Expression.IsKind(SyntaxKind.NullLiteralExpression),
            UnaryPatternSyntax { Pattern: ConstantPatternSyntax constant } => constant.Expression.IsKind(SyntaxKind.NullLiteralExpression),
            _ => false,
        };
        if (nullPattern && IsSceneElement(context, test.Expression))
        {
            context.ReportDiagnostic(Diagnostic.Create(Rule, test.GetLocation(), test.Pattern.ToString().Contains("not") ? "is not null" : "is null"));
        }
    }

    private static void ConditionalAccess(SyntaxNodeAnalysisContext context)
    {
        var access = (ConditionalAccessExpressionSyntax)context.Node;
        if (IsSceneElement(context, access.Expression) && !IsIfSet(access.Expression))
        {
            context.ReportDiagnostic(Diagnostic.Create(Rule, access.OperatorToken.GetLocation(), "?."));
        }
    }

    private static void Coalesce(SyntaxNodeAnalysisContext context)
    {
        ExpressionSyntax left = context.Node switch
        {
            BinaryExpressionSyntax binary => binary.Left,
            AssignmentExpressionSyntax assignment => assignment.Left,
            _ => null!,
        };
        if (left is not null && IsSceneElement(context, left) && !IsIfSet(left))
        {
            context.ReportDiagnostic(Diagnostic.Create(Rule, context.Node.GetLocation(), context.Node.IsKind(SyntaxKind.CoalesceExpression) ? "??" : "??="));
        }
    }

    /// <summary>IfSet() already turned a destroyed element into null.</summary>
    private static bool IsIfSet(ExpressionSyntax expression) =>
        expression is InvocationExpressionSyntax { Expression: MemberAccessExpressionSyntax { Name.Identifier.ValueText: "IfSet" } };

    /// <summary>
    /// A scene reference kept in a field or property: what a destruction elsewhere can leave
    /// pointing at a destroyed element. What a lookup returns now (Get, Find) is live or null.
    /// </summary>
    private static bool IsSceneElement(SyntaxNodeAnalysisContext context, ExpressionSyntax expression)
    {
        ISymbol? held = context.SemanticModel.GetSymbolInfo(expression, context.CancellationToken).Symbol;
        if (held is not (IFieldSymbol or IPropertySymbol))
        {
            return false;
        }
        ITypeSymbol? type = context.SemanticModel.GetTypeInfo(expression, context.CancellationToken).Type;
        INamedTypeSymbol? element = context.Compilation.GetTypeByMetadataName(ElementTypeName);
        if (type is null || element is null || InsideElementRules(context))
        {
            return false;
        }
        for (ITypeSymbol? t = type; t is not null; t = t.BaseType)
        {
            if (SymbolEqualityComparer.Default.Equals(t, element))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The element's own equality and the IfSet/IsSet helpers are where the rule is made.</summary>
    private static bool InsideElementRules(SyntaxNodeAnalysisContext context)
    {
        INamedTypeSymbol? owner = context.ContainingSymbol?.ContainingType;
        return owner is not null && owner.ContainingNamespace?.ToDisplayString() == "Hollowmere.Engine.Scene"
            && owner.Name is "SceneElement" or "SceneElementExtensions";
    }
}
