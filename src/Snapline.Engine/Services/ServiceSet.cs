namespace Snapline.Engine.Services;

/// <summary>
/// The services a game keeps with its platform rather than in process-wide statics: one of each type per
/// platform, made the first time it is asked for, so two platforms (two tests at once) never share one.
/// </summary>
public sealed class ServiceSet
{
    private readonly Dictionary<Type, object> _services = [];

    /// <summary>This platform's <typeparamref name="T"/>, made on the first ask.</summary>
    public T Get<T>()
        where T : class, new()
    {
        if (!_services.TryGetValue(typeof(T), out var service))
        {
            service = new T();
            _services[typeof(T)] = service;
        }

        return (T)service;
    }
}
