using Microsoft.AspNetCore.Http.Metadata;
using Microsoft.OpenApi;

namespace Pitlane.Server.Http;

/// <summary>
/// Shapes for the OpenAPI document that the handlers do not declare through their parameters: the
/// bodies are read by <see cref="JsonBody"/> with the server's own refusals, so the framework must not
/// bind (or content-type match) them, and the document learns their shape from here instead.
/// </summary>
public static class OpenApiShapes
{
    /// <summary>Documents a JSON request body of shape <typeparamref name="T"/> without changing how the route reads it.</summary>
    public static RouteHandlerBuilder JsonBody<T>(this RouteHandlerBuilder builder) =>
        builder.AddOpenApiOperationTransformer(async (operation, context, cancellationToken) =>
        {
            var schema = await context.GetOrCreateSchemaAsync(typeof(T), null, cancellationToken);
            operation.RequestBody = new OpenApiRequestBody
            {
                Required = true,
                Content = new Dictionary<string, OpenApiMediaType> { ["application/json"] = new() { Schema = schema } },
            };
        });

    /// <summary>The refusals a route group answers with the error body.</summary>
    public static TBuilder Refusals<TBuilder>(this TBuilder builder, params int[] statuses) where TBuilder : IEndpointConventionBuilder
    {
        foreach (var status in statuses)
            builder.WithMetadata(new ProducesResponseTypeMetadata(status, typeof(ErrorBody), ["application/json"]));
        return builder;
    }
}
