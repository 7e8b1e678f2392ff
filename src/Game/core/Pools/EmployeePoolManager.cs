namespace BistroBloom.Game.Core;

/// <summary>What the employee pool needs to know of an employee: whether it waits for work.</summary>
public interface IPooledEmployee
{
    bool IsIdle { get; }
}

/// <summary>The pool of hired employees.</summary>
public class EmployeePoolManager : SceneObjectPoolManager
{
    /// <summary>The first employee handed out that waits for work, in hand-out order; none when all are busy.</summary>
    public IPooledEmployee? GetFreeEmployee()
    {
        for (int i = 0; i < _objectsInUse.Count; i++)
        {
            var employee = _objectsInUse[i].GetComponent<IPooledEmployee>();
            if (employee is not null && employee.IsIdle) return employee;
        }
        return null;
    }
}
